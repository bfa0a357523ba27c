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
    private Vector2 m_tapAt;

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
            world.Input.FeedPointer(false, m_tapAt);
            return;
        }

        bool waitingForTap = (state == GameMain.GameState.TitleWait && !main!.IsGameStart)
            || state == GameMain.GameState.Success || state == GameMain.GameState.Failed;
        if (waitingForTap && TryFindButton(world, out var at))
        {
            m_tapHeld = true;
            m_steering = false;
            m_tapAt = at;
            world.Input.FeedPointer(true, at);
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

    /// <summary>The centre of the first button a player could tap now (shown, interactable, opaque).</summary>
    private static bool TryFindButton(World world, out Vector2 at)
    {
        var components = world.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Button button || !button.IsInteractable()) continue;
            var rect = button.GetComponent<RectTransform>();
            if (rect == null) continue;
            var r = rect.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            return true;
        }
        at = default;
        return false;
    }
}
