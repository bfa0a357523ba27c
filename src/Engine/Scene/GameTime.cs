namespace Strut.Engine;

/// <summary>
/// Frame time. <see cref="DeltaTime"/> is the frame's elapsed time scaled by <see cref="TimeScale"/>
/// (0 pauses the game). The host passes a variable time clamped to 0.1 s in the window, or a fixed
/// 1/60 s headless. Frames are counted from 1.
/// </summary>
public sealed class GameTime
{
    public const float MAX_DELTA = 0.1f;
    public const float FIXED_DELTA = 1f / 60f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Accumulated scaled time since the first frame.</summary>
    public float Elapsed { get; private set; }
    public double UnscaledElapsed { get; private set; }
    /// <summary>The frame being stepped, counted from 1.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Frame rate the host should aim for (-1 for none).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// A frame of a paused world: counted, but no time passes (the wall time is dropped, so the
    /// first frame after the pause has an ordinary step).
    /// </summary>
    internal void BeginPausedFrame(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        if (dt > MAX_DELTA) dt = MAX_DELTA;
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = 0f;
    }

    internal void BeginFrame(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        if (dt > MAX_DELTA) dt = MAX_DELTA;
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Elapsed += DeltaTime;
        UnscaledElapsed += dt;
    }
}
