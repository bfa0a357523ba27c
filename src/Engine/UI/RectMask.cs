namespace Strut.Engine;

/// <summary>
/// Clips the graphics below its node to its own rectangle (a drum window, a scrolling strip).
/// The nearest mask above a graphic wins; masks do not intersect.
/// </summary>
public sealed class RectMask : Component
{
}
