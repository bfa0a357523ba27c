namespace Strut.Engine;

/// <summary>
/// How big a particle may be drawn: a flake that drifts up to the lens would fill the screen as a
/// translucent blob, so its drawn size is held to a small share of the screen, and one nearer than
/// <see cref="NEAR_FADE_END"/> fades out before it gets there.
/// </summary>
public static class ParticleSizing
{
    /// <summary>The largest share of the screen's area one particle's quad may cover (a flake some 50 pixels wide at 540 x 960).</summary>
    public const float MAX_SCREEN_SHARE = 0.005f;
    /// <summary>Distance in front of the camera at which a particle is gone, and where its fade begins.</summary>
    public const float NEAR_FADE_START = 1.0f;
    public const float NEAR_FADE_END = 3.5f;

    /// <summary>
    /// The world size to draw a particle of size at depth (distance along the view) with a
    /// vertical field of view and a screen of width x height pixels, and the factor its alpha takes.
    /// </summary>
    public static float DrawnSize(float size, float depth, float verticalFovDegrees, int width, int height, out float alpha)
    {
        alpha = MathEx.Clamp01((depth - NEAR_FADE_START) / (NEAR_FADE_END - NEAR_FADE_START));
        if (height <= 0 || width <= 0 || depth <= 0f) return size;
        float maxPixels = MathF.Sqrt(MAX_SCREEN_SHARE * width * height);
        // World units per pixel at that depth.
        float perPixel = 2f * depth * MathF.Tan(verticalFovDegrees * 0.5f * MathEx.DEG_TO_RAD) / height;
        return MathF.Min(size, maxPixels * perPixel);
    }

    /// <summary>The share of the screen a quad of world size at depth covers.</summary>
    public static float ScreenShare(float size, float depth, float verticalFovDegrees, int width, int height)
    {
        if (depth <= 0f || width <= 0 || height <= 0) return 0f;
        float pixels = size * height / (2f * depth * MathF.Tan(verticalFovDegrees * 0.5f * MathEx.DEG_TO_RAD));
        return pixels * pixels / ((float)width * height);
    }
}
