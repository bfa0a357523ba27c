namespace Strut.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners of <see cref="Image.SliceBorder"/> texture pixels keep their size.</summary>
    Sliced,
}
