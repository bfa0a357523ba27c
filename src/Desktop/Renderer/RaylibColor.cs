using Strut.Engine;
using EColor = Strut.Engine.Color;

namespace Strut.Desktop.Renderer;

/// <summary>Engine colours (floats, 0 to 1) as raylib's bytes: clamped, then rounded.</summary>
public static class RaylibColor
{
    public static Raylib_cs.Color From(EColor c) => From(c, c.A);

    /// <summary>With another alpha (the UI multiplies in the alpha of its canvas groups).</summary>
    public static Raylib_cs.Color From(EColor c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(alpha));

    public static byte ToByte(float v) => (byte)MathF.Round(MathEx.Clamp01(v) * 255f);
}
