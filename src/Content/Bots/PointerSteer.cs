using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Bots;

/// <summary>
/// Drags the pointer as a finger would so that the girl slides by a wanted amount. The run moves
/// her by the drag in inches times the slide speed times the frame time, so one scene unit takes
/// dpi / (slide speed x dt) pixels. Near a screen edge the finger lifts and lands again at the
/// centre: the landing frame never moves her, so no jump reaches the run.
/// </summary>
public sealed class PointerSteer
{
    /// <summary>Fraction of the screen width kept free at each side before the finger is lifted.</summary>
    public const float EDGE_MARGIN = 0.1f;
    /// <summary>Height of the finger, as a fraction of the screen height (clear of the top bar and buttons).</summary>
    public const float FINGER_HEIGHT = 0.3f;
    public const float FALLBACK_DT = 1f / 60f;

    private bool m_held;
    private Vector2 m_position;

    public bool IsHeld => m_held;

    /// <summary>Pixels of drag that move the girl one scene unit sideways in a frame of dt seconds.</summary>
    public static float PixelsPerUnit(float dpi, float slideMoveSpeed, float dt)
    {
        if (!(dt > 0f)) dt = FALLBACK_DT;
        if (!(slideMoveSpeed > 0f) || !(dpi > 0f)) return 0f;
        return dpi / (slideMoveSpeed * dt);
    }

    /// <summary>Feeds this frame's pointer so that the girl moves by about <paramref name="units"/> sideways.</summary>
    public void Slide(World world, float units, float pixelsPerUnit)
    {
        var screen = world.Screen;
        if (!m_held)
        {
            m_held = true;
            m_position = new Vector2(screen.Width * 0.5f, screen.Height * FINGER_HEIGHT);
            world.Input.FeedPointer(true, m_position);
            return;
        }
        float x = m_position.X + units * pixelsPerUnit;
        if (x < screen.Width * EDGE_MARGIN || x > screen.Width * (1f - EDGE_MARGIN))
        {
            Lift(world);
            return;
        }
        m_position.X = x;
        world.Input.FeedPointer(true, m_position);
    }

    /// <summary>Lifts the finger where it is (nothing when it is already up).</summary>
    public void Lift(World world)
    {
        if (!m_held) return;
        m_held = false;
        world.Input.FeedPointer(false, m_position);
    }
}
