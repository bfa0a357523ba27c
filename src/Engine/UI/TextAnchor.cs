namespace Strut.Engine;

/// <summary>Nine ways to place content in a box: text alignment and layout child alignment.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
