namespace Strut.Engine;

/// <summary>The sun: a directional light along its node's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    [Designer] public Color Color = Color.White;
    [Designer] public float Intensity = 1f;
    [Designer] public Color Ambient = new(0.55f, 0.55f, 0.6f, 1f);
}
