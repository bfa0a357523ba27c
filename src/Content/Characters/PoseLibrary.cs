using System.Numerics;

namespace Strut.Content.Characters;

/// <summary>
/// The hand-made motions of the two characters. Looping motions are periodic in their phase so
/// they wrap without a jump; one-shot motions start from and settle into standing poses.
/// </summary>
public static class PoseLibrary
{
    private const float TAU = MathF.PI * 2f;

    private static float S(float phase) => MathF.Sin(phase * TAU);
    private static float C(float phase) => MathF.Cos(phase * TAU);
    private static float Ease(float t) => Strut.Engine.MathEx.SmoothStep01(t);

    // ---- the girl ----

    /// <summary>Upright, light breathing and a small weight shift.</summary>
    public static void GirlNormalIdle(float p, float t, ref Pose pose)
    {
        float b = S(p);
        pose.HipsOffset = new Vector3(0f, 0.006f * b, 0f);
        pose.Hips = new Vector3(0f, 0f, 1.5f * S(p));
        pose.Spine = new Vector3(1.5f + 1.2f * b, 0f, -1f * S(p));
        pose.Head = new Vector3(-2f + 1.5f * S(p + 0.2f), 4f * S(p), 0f);
        pose.ArmL = new Vector3(-3f + 2f * b, 0f, -7f - 1.5f * b);
        pose.ArmR = new Vector3(-3f + 2f * b, 0f, 7f + 1.5f * b);
        pose.LegL = new Vector3(0f, 0f, -1.5f * S(p));
        pose.LegR = new Vector3(0f, 0f, -1.5f * S(p));
    }

    /// <summary>A bouncy run: long strides, swinging arms, a lift at each stride.</summary>
    public static void GirlNormalMove(float p, float t, ref Pose pose)
    {
        float s = S(p);
        pose.HipsOffset = new Vector3(0f, 0.07f * MathF.Abs(s) - 0.02f, 0f);
        pose.Hips = new Vector3(0f, -5f * s, 0f);
        pose.Spine = new Vector3(10f, 7f * s, 0f);
        pose.Head = new Vector3(-6f, -5f * s, 0f);
        pose.ArmL = new Vector3(42f * s, 0f, -14f);
        pose.ArmR = new Vector3(-42f * s, 0f, 14f);
        pose.LegL = new Vector3(-38f * s, 0f, 0f);
        pose.LegR = new Vector3(38f * s, 0f, 0f);
    }

    /// <summary>Slouched: bent back, head hanging, arms limp.</summary>
    public static void GirlFeelBlueIdle(float p, float t, ref Pose pose)
    {
        float b = S(p);
        pose.HipsOffset = new Vector3(0f, -0.03f + 0.004f * b, 0f);
        pose.Hips = new Vector3(0f, 0f, 2.5f * S(p));
        pose.Spine = new Vector3(18f + 2f * b, 0f, -1.5f * S(p));
        pose.Head = new Vector3(22f + 3f * S(p + 0.15f), 0f, 3f);
        pose.ArmL = new Vector3(-12f, 0f, 3f);
        pose.ArmR = new Vector3(-12f, 0f, -3f);
        pose.LegL = new Vector3(-4f, 0f, -2.5f * S(p));
        pose.LegR = new Vector3(2f, 0f, -2.5f * S(p));
    }

    /// <summary>Dragging steps: short strides, heavy side sway, arms barely moving.</summary>
    public static void GirlFeelBlueMove(float p, float t, ref Pose pose)
    {
        float s = S(p);
        pose.HipsOffset = new Vector3(0f, -0.035f + 0.015f * MathF.Abs(s), 0f);
        pose.Hips = new Vector3(0f, -3f * s, 4f * s);
        pose.Spine = new Vector3(20f, 0f, -3f * s);
        pose.Head = new Vector3(24f + 3f * MathF.Abs(s), 0f, 2f * s);
        pose.ArmL = new Vector3(-10f + 7f * s, 0f, 3f);
        pose.ArmR = new Vector3(-10f - 7f * s, 0f, -3f);
        pose.LegL = new Vector3(-16f * s, 0f, 0f);
        pose.LegR = new Vector3(16f * s, 0f, 0f);
    }

    /// <summary>A sad shuffle on the spot while the sequence turns her round; she sinks as it goes on.</summary>
    public static void GirlTurn(float p, float t, ref Pose pose)
    {
        float step = S(p * 3f) * (1f - Ease((p - 0.8f) / 0.2f));
        pose.HipsOffset = new Vector3(0f, -0.03f * p + 0.01f * MathF.Abs(step), 0f);
        pose.Spine = new Vector3(8f + 10f * p, 0f, 0f);
        pose.Head = new Vector3(8f + 16f * p, 0f, 0f);
        pose.ArmL = new Vector3(-8f, 0f, -4f + 4f * p);
        pose.ArmR = new Vector3(-8f, 0f, 4f - 4f * p);
        pose.LegL = new Vector3(-12f * step, 0f, 0f);
        pose.LegR = new Vector3(12f * step, 0f, 0f);
    }

    /// <summary>Hands to her face, head bowed, shoulders shaking with sobs.</summary>
    public static void GirlCry(float p, float t, ref Pose pose)
    {
        float sob = S(p * 4f);
        pose.HipsOffset = new Vector3(0f, -0.04f + 0.006f * sob, 0f);
        pose.Spine = new Vector3(18f + 3f * sob, 0f, 1.5f * S(p * 2f));
        pose.Head = new Vector3(24f + 4f * sob, 0f, 0f);
        pose.ArmL = new Vector3(-118f - 4f * sob, 0f, 30f);
        pose.ArmR = new Vector3(-118f - 4f * sob, 0f, -30f);
        pose.LegL = new Vector3(-3f, 0f, 3f);
        pose.LegR = new Vector3(-3f, 0f, -3f);
    }

    /// <summary>Jumping for joy with both arms up and waving.</summary>
    public static void GirlHappy(float p, float t, ref Pose pose)
    {
        float jump = MathF.Max(0f, S(p));
        float wave = S(p * 2f);
        pose.HipsOffset = new Vector3(0f, 0.16f * jump, 0f);
        pose.Spine = new Vector3(-6f, 0f, 3f * wave);
        pose.Head = new Vector3(-10f, 0f, -4f * wave);
        pose.ArmL = new Vector3(-10f, 0f, -145f - 12f * wave);
        pose.ArmR = new Vector3(-10f, 0f, 145f - 12f * wave);
        pose.LegL = new Vector3(12f * jump, 0f, -5f * jump);
        pose.LegR = new Vector3(12f * jump, 0f, 5f * jump);
    }

    /// <summary>In the gown: a catwalk, legs crossing towards the middle, hips swaying, chin up.</summary>
    public static void GirlGownNormalMove(float p, float t, ref Pose pose)
    {
        float s = S(p);
        pose.HipsOffset = new Vector3(0f, 0.02f * MathF.Abs(s), 0f);
        pose.Hips = new Vector3(0f, 7f * s, 6f * s);
        pose.Spine = new Vector3(-2f, -5f * s, -3f * s);
        pose.Head = new Vector3(-7f, 0f, 0f);
        pose.ArmL = new Vector3(16f * s, 0f, -20f);
        pose.ArmR = new Vector3(-16f * s, 0f, 20f);
        pose.LegL = new Vector3(-22f * s, 0f, 3f);
        pose.LegR = new Vector3(22f * s, 0f, -3f);
    }

    /// <summary>In the gown: a model's stance, one hand on the hip, weight on one leg.</summary>
    public static void GirlGownNormalIdle(float p, float t, ref Pose pose)
    {
        float b = S(p);
        pose.HipsOffset = new Vector3(0f, 0.005f * b, 0f);
        pose.Hips = new Vector3(0f, 6f, 5f);
        pose.Spine = new Vector3(-3f + 1f * b, -4f, -4f);
        pose.Head = new Vector3(-6f, 10f + 3f * S(p), 0f);
        pose.ArmL = new Vector3(-4f, 0f, -10f - 1.5f * b);
        pose.ArmR = new Vector3(-18f, 0f, 38f);
        pose.LegL = new Vector3(0f, 0f, -5f);
        pose.LegR = new Vector3(-6f, 0f, -2f);
    }

    /// <summary>In the gown but still sad: small careful steps, hands holding the gown out of the way.</summary>
    public static void GirlGownFeelBlueMove(float p, float t, ref Pose pose)
    {
        float s = S(p);
        pose.HipsOffset = new Vector3(0f, -0.03f + 0.01f * MathF.Abs(s), 0f);
        pose.Hips = new Vector3(0f, -2f * s, 3f * s);
        pose.Spine = new Vector3(16f, 0f, -2f * s);
        pose.Head = new Vector3(20f, 0f, 2f * s);
        pose.ArmL = new Vector3(-14f, 0f, -16f);
        pose.ArmR = new Vector3(-14f, 0f, 16f);
        pose.LegL = new Vector3(-11f * s, 0f, 0f);
        pose.LegR = new Vector3(11f * s, 0f, 0f);
    }

    // ---- the male ----

    /// <summary>Standing relaxed, glancing about.</summary>
    public static void MaleIdle(float p, float t, ref Pose pose)
    {
        float b = S(p);
        pose.HipsOffset = new Vector3(0f, 0.005f * b, 0f);
        pose.Spine = new Vector3(1f + 1.2f * b, 0f, 0f);
        pose.Head = new Vector3(-1f, 8f * S(p), 0f);
        pose.ArmL = new Vector3(-2f, 0f, -9f - 1.5f * b);
        pose.ArmR = new Vector3(-2f, 0f, 9f + 1.5f * b);
        pose.LegL = new Vector3(0f, 0f, -2f);
        pose.LegR = new Vector3(0f, 0f, 2f);
    }

    /// <summary>A brisk walk.</summary>
    public static void MaleMove(float p, float t, ref Pose pose)
    {
        float s = S(p);
        pose.HipsOffset = new Vector3(0f, 0.03f * MathF.Abs(s) - 0.01f, 0f);
        pose.Hips = new Vector3(0f, -4f * s, 0f);
        pose.Spine = new Vector3(4f, 5f * s, 0f);
        pose.Head = new Vector3(-2f, -4f * s, 0f);
        pose.ArmL = new Vector3(26f * s, 0f, -8f);
        pose.ArmR = new Vector3(-26f * s, 0f, 8f);
        pose.LegL = new Vector3(-28f * s, 0f, 0f);
        pose.LegR = new Vector3(28f * s, 0f, 0f);
    }

    /// <summary>
    /// Startled, he spins round to face away and runs off (he runs on the spot once the move
    /// that carries him has ended, then stops facing away).
    /// </summary>
    public static void MaleTurn(float p, float t, ref Pose pose)
    {
        float spin = Ease(t / 0.3f);
        float start = 1f - Ease((t - 0.05f) / 0.25f);
        float run = Ease((t - 0.15f) / 0.2f) * (1f - Ease((t - 1.3f) / 0.25f));
        float s = MathF.Sin(t * TAU / 0.45f);
        pose.HipsOffset = new Vector3(0f, run * (0.06f * MathF.Abs(s) - 0.02f), 0f);
        pose.Hips = new Vector3(0f, 180f * spin, 0f);
        pose.Spine = new Vector3(-10f * start + 14f * run, 0f, 0f);
        pose.Head = new Vector3(-8f * start, 0f, 0f);
        pose.ArmL = new Vector3(-30f * start + 45f * s * run, 0f, -20f * start - 10f * run);
        pose.ArmR = new Vector3(-30f * start - 45f * s * run, 0f, 20f * start + 10f * run);
        pose.LegL = new Vector3(-42f * s * run, 0f, 0f);
        pose.LegR = new Vector3(42f * s * run, 0f, 0f);
    }

    /// <summary>Cheering: both fists up, bouncing.</summary>
    public static void MaleHappy(float p, float t, ref Pose pose)
    {
        float pump = S(p);
        float hop = MathF.Max(0f, S(p));
        pose.HipsOffset = new Vector3(0f, 0.09f * hop, 0f);
        pose.Spine = new Vector3(-5f, 0f, 0f);
        pose.Head = new Vector3(-8f, 0f, 0f);
        pose.ArmL = new Vector3(-15f, 0f, -150f - 18f * pump);
        pose.ArmR = new Vector3(-15f, 0f, 150f + 18f * pump);
        pose.LegL = new Vector3(6f * hop, 0f, -4f);
        pose.LegR = new Vector3(6f * hop, 0f, 4f);
    }
}
