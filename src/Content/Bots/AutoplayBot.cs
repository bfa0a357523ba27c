using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Bots;

/// <summary>
/// A player stand-in that feeds the pointer before each frame: it taps while the main loop waits
/// for the title, and while the girl runs it holds the pointer and sweeps it left and right so
/// she weaves across the lane. In idle mode it taps but never steers.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Seconds of one full left-right sweep.</summary>
    public const float WEAVE_PERIOD = 3f;
    /// <summary>Half the sweep, as a fraction of the screen width.</summary>
    public const float WEAVE_AMPLITUDE = 0.28f;

    private readonly bool m_steer;
    private bool m_tapHeld;
    private bool m_steering;
    private float m_weaveTime;

    public AutoplayBot(bool steer) { m_steer = steer; }

    /// <summary>Feeds the pointer for the coming frame.</summary>
    public void BeforeFrame(World world)
    {
        var screen = world.Screen;
        var centre = new Vector2(screen.Width * 0.5f, screen.Height * 0.35f);
        var main = world.FindFirst<GameMain>();
        var state = main?.CurrentState ?? GameMain.GameState.None;

        if (m_tapHeld)
        {
            // Release the tap one frame after pressing it.
            m_tapHeld = false;
            world.Input.FeedPointer(false, centre);
            return;
        }

        if (state == GameMain.GameState.TitleWait && !main!.IsGameStart)
        {
            m_tapHeld = true;
            m_steering = false;
            world.Input.FeedPointer(true, centre);
            return;
        }

        if (state == GameMain.GameState.Game && m_steer)
        {
            if (!m_steering) { m_steering = true; m_weaveTime = 0f; }
            else m_weaveTime += world.Time.DeltaTime; // the last frame's step
            float x = centre.X + MathF.Sin(m_weaveTime * (2f * MathF.PI / WEAVE_PERIOD)) * WEAVE_AMPLITUDE * screen.Width;
            world.Input.FeedPointer(true, new Vector2(x, centre.Y));
            return;
        }

        if (m_steering)
        {
            m_steering = false;
            world.Input.FeedPointer(false, centre);
        }
    }
}
