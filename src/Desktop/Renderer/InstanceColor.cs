using System.Numerics;

namespace Strut.Desktop.Renderer;

/// <summary>
/// An instance's colour rides in the spare row of its model matrix: an affine transform's bottom
/// row is always 0, 0, 0, 1, so the instancing shader reads the colour there and puts the row back.
/// Instances of many colours then share one draw call (the software rasteriser pays about 20 us
/// a call). The colour goes as raylib's material colour went: bytes over 255, the same floats.
/// </summary>
public static class InstanceColor
{
    /// <summary>Puts a colour into a model matrix in raylib's layout (see <see cref="Space.ToRaylibModel"/>).</summary>
    public static void Write(ref Matrix4x4 raylibModel, Raylib_cs.Color color)
    {
        // These four floats reach the shader as the matrix's bottom row (x, y, z and w of its columns).
        raylibModel.M41 = color.R / 255f;
        raylibModel.M42 = color.G / 255f;
        raylibModel.M43 = color.B / 255f;
        raylibModel.M44 = color.A / 255f;
    }
}
