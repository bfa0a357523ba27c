using Strut.Engine;

/// <summary>The course's width, centred on x = 0 in the course's local space.</summary>
public struct StageWidth
{
    public float Left;
    public float Right;
    public float Width;

    public StageWidth(float width)
    {
        Width = width;
        Left = -0.5f * width;
        Right = 0.5f * width;
    }

    public override readonly string ToString() => $"StageWidth({Left}, {Right}, {Width})";
}
