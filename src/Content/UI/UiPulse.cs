using Strut.Engine;

namespace Strut.Content;

/// <summary>A gentle breathing scale that invites a tap; uses unscaled time so it also runs while paused.</summary>
public sealed class UiPulse : Component
{
    [Designer] public float Amplitude = 0.05f;
    [Designer] public float Period = 1.2f;
    private float m_phase;

    protected override void OnUpdate()
    {
        m_phase += Time.UnscaledDeltaTime;
        if (Period > 0f && m_phase > Period) m_phase -= Period;
        float s = 1f + Amplitude * MathF.Sin(m_phase / MathF.Max(Period, 1e-3f) * MathF.Tau);
        Node.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
