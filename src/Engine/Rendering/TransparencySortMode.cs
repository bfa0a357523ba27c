/*
 * Names the transparency sort modes; an unset field holds Default, the zero value.
 */
namespace Strut.Engine;

public enum TransparencySortMode { Default, Perspective, Orthographic, CustomAxis }
