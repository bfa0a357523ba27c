using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Bots;

/// <summary>
/// A player stand-in that feeds only the pointer before each frame. It taps the title's start
/// button and the result screen's Next or Retry when they can be tapped, and while the girl runs it
/// drags the finger so that she heads for the x the <see cref="CoursePilot"/> picks: compare her x
/// with the target every frame and drag by the pixels that make the wanted sideways move. In idle
/// mode it taps but never steers.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Share of the remaining gap closed per frame (stable with a frame of input lag).</summary>
    public const float STEER_GAIN = 0.3f;
    /// <summary>Gaps below this are left alone so a still finger is not jittered.</summary>
    public const float DEAD_ZONE = 0.01f;

    private readonly bool m_steer;
    private readonly PointerSteer m_finger = new();
    private readonly IBotPilot m_pilot;
    private bool m_tapHeld;
    private Vector2 m_tapAt;
    private GameMain? m_main;

    public AutoplayBot(bool steer) : this(steer, new CoursePilot()) { }

    /// <summary>A bot that steers where another pilot says (the balance personas).</summary>
    public AutoplayBot(bool steer, IBotPilot pilot)
    {
        m_steer = steer;
        m_pilot = pilot;
    }

    /// <summary>Whether the bot steers (false in idle mode).</summary>
    public bool Steers => m_steer;
    /// <summary>The x the girl was last steered towards.</summary>
    public float TargetX { get; private set; }

    /// <summary>Feeds the pointer for the coming frame.</summary>
    public void BeforeFrame(World world)
    {
        if (!m_main.IsAlive()) m_main = world.FindFirst<GameMain>();
        var main = m_main;
        if (main == null) return; // the boot scene: nothing to tap yet

        if (m_tapHeld)
        {
            // Release the tap one frame after pressing it, on the same spot: a click.
            m_tapHeld = false;
            world.Input.FeedPointer(false, m_tapAt);
            return;
        }

        var state = main.CurrentState;
        // The course is built before the title is up: what the pilot needs of it is worked out then
        // (a course built behind the fade, a share a frame as it grows).
        if (state != GameMain.GameState.Game && main.m_stage.IsAlive()) m_pilot.Prepare(main.m_stage!);
        var button = state switch
        {
            GameMain.GameState.TitleWait when !main.IsGameStart => main.m_titleUI?.m_startButton,
            GameMain.GameState.Success => main.m_resultUI?.m_nextButton,
            GameMain.GameState.Failed => main.m_resultUI?.m_retryButton,
            _ => null,
        };
        if (button != null)
        {
            m_finger.Lift(world);
            if (TryGetTapPoint(button, out m_tapAt))
            {
                m_tapHeld = true;
                world.Input.FeedPointer(true, m_tapAt);
            }
            return;
        }

        var player = main.m_player;
        var stage = main.m_stage;
        if (m_steer && state == GameMain.GameState.Game && player.IsAlive() && stage.IsAlive()
            && player!.CurrentState == Player.State.Run)
        {
            Steer(world, stage!, player);
            return;
        }

        m_finger.Lift(world);
    }

    private void Steer(World world, Stage stage, Player player)
    {
        float target = m_pilot.TargetX(stage, player);
        TargetX = target;
        float gap = target - player.MyTransform.Position.X;
        float dt = world.Time.DeltaTime;
        if (!(dt > 0f)) dt = PointerSteer.FALLBACK_DT;
        float lateral = m_pilot.LateralSpeed;
        float step = MathF.Abs(gap) < DEAD_ZONE ? 0f : MathEx.Clamp(gap * STEER_GAIN, -lateral * dt, lateral * dt);
        float pixelsPerUnit = PointerSteer.PixelsPerUnit(world.Screen.Dpi, player.m_playerParam?.SlideMoveSpeed ?? 0f, dt);
        m_finger.Slide(world, step, pixelsPerUnit);
    }

    /// <summary>The centre of a button a player could tap now (shown, interactable, with an area).</summary>
    private static bool TryGetTapPoint(Button button, out Vector2 at)
    {
        at = default;
        if (!button.IsAlive() || !button.IsInteractable()) return false;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        return true;
    }
}
