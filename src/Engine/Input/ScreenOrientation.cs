/*
 * Names the orientations ScreenPort can hold; Portrait is the zero value.
 */
namespace Strut.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }
