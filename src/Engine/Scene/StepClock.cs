namespace Strut.Engine;

/// <summary>
/// Turns drawn frames of any length into fixed simulation steps of <see cref="GameTime.FIXED_DELTA"/>,
/// so a play comes out the same at every frame rate. Each drawn frame hands its real time to
/// <see cref="Owe"/>, times <see cref="Speed"/>; a step runs as soon as real time has reached into
/// it, at most <see cref="MAX_STEPS"/> a frame (time owed beyond is dropped, so one long hitch never
/// turns into a burst of catching up). Between frames the last step is therefore at most one step
/// ahead of real time, and the picture for now lies <see cref="Alpha"/> of the way from the step
/// before the last to the last: exactly 1 when frames last whole steps (--fixed-step).
/// </summary>
public sealed class StepClock
{
    public const int MAX_STEPS = 8;
    public const double STEP = GameTime.FIXED_DELTA;
    // Frame times that are whole steps as floats (1/60 s) must not leave a crumb that owes a step.
    private const double CRUMB = 1e-7;
    private const double MAX_FRAME_TIME = 3600.0;

    // Real time handed in minus the time stepped: in (-STEP, CRUMB] between frames.
    private double m_balance;

    /// <summary>
    /// How much game time a second of real time owes (1 by default). The intake of the game-speed
    /// assist: a speed of 0.5 runs half as many steps, each still a whole 1/60 s, so the play stays
    /// the same play; the world's time scale is left alone.
    /// </summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Drawn frames handed in so far (counted from 1 once the first is).</summary>
    public int Frames { get; private set; }

    /// <summary>Steps the last drawn frame ran.</summary>
    public int LastSteps { get; private set; }

    /// <summary>Seconds of real time (after <see cref="Speed"/>) the last drawn frame dropped beyond <see cref="MAX_STEPS"/>.</summary>
    public double LastDropped { get; private set; }

    /// <summary>Where now lies between the step before the last (0) and the last step (1).</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>The steps a drawn frame of frameTime real seconds owes (0 to <see cref="MAX_STEPS"/>).</summary>
    public int Owe(float frameTime)
    {
        Frames++;
        // A clock that ran backwards (or a bad number) owes nothing; an endless frame owes all it may.
        double taken = float.IsNaN(frameTime) || frameTime <= 0f ? 0.0 : Math.Min(frameTime, MAX_FRAME_TIME);
        double speed = float.IsFinite(Speed) && Speed > 0f ? Speed : 0.0;
        m_balance += taken * speed;
        int steps = 0;
        while (m_balance > CRUMB && steps < MAX_STEPS)
        {
            m_balance -= STEP;
            steps++;
        }
        LastDropped = 0.0;
        if (m_balance > CRUMB)
        {
            LastDropped = m_balance;
            m_balance = 0.0;
        }
        LastSteps = steps;
        Alpha = (float)Math.Clamp(1.0 + m_balance / STEP, 0.0, 1.0);
        return steps;
    }

    /// <summary>Forgets the time owed and the time stepped ahead (the next frame starts a fresh step).</summary>
    public void Reset()
    {
        m_balance = 0.0;
        Alpha = 1f;
    }
}
