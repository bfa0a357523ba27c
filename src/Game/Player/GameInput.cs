using System.Numerics;
using Strut.Engine;

/// <summary>
/// Samples the one pointer once per frame and turns its motion into a drag in inches, so that
/// steering feels the same at any pixel density. Owned by the main loop, which updates it at the
/// start of its tick and switches it on for the run; the girl reads <see cref="GetDelta"/>.
/// </summary>
public sealed class GameInput
{
    private readonly InputPort m_input;
    private readonly ScreenPort m_screen;

    private bool m_isTap;
    private bool m_isTapDown;
    private bool m_isTapUp;
    private Vector3 m_tapPos;
    private Vector3 m_beforeTapPos;
    private Vector3 m_tapDownPos;
    private bool m_isActive;
    private int m_lastSampledFrame = -1;

    private readonly GameSettings m_settings;

    /// <summary>Stick travel below this is read as centred (unless the settings say otherwise).</summary>
    public const float PAD_DEAD_ZONE = GameSettings.DEAD_ZONE_DEFAULT;

    /// <summary>A sampler of the current world's pointer, screen and settings.</summary>
    public GameInput() : this(World.Current.Input, World.Current.Screen, World.Current.Settings) { }

    public GameInput(InputPort input, ScreenPort screen, GameSettings settings)
    {
        m_input = input;
        m_screen = screen;
        m_settings = settings;
    }

    /// <summary>The settings' steering sensitivity as a factor (1 at 100 %).</summary>
    private float Sensitivity => m_settings.SteerSensitivity / 100f;

    // The tap state and positions below are kept up to date every frame but nothing in the game
    // reads them (the player steers from the drag deltas); kept, with their tests, as part of the API.
    public bool IsTap => m_isTap;
    public bool IsTapDown => m_isTapDown;
    public bool IsTapUp => m_isTapUp;
    public Vector3 TapPos => m_tapPos;
    public Vector3 BeforeTapPos => m_beforeTapPos;
    public Vector3 TapDownPos => m_tapDownPos;

    public bool IsActive
    {
        get => m_isActive;
        set => m_isActive = value;
    }

    /// <summary>A click or tap let go within this many seconds is a step in the step steering mode.</summary>
    public const float STEP_TAP_TIME = 0.2f;

    private float m_heldTime;
    private int m_step;
    private bool m_stickOut;

    /// <summary>
    /// This frame's step in the step steering mode: -1 for a press of a steerLeft key or button,
    /// the stick pushed left past its dead zone or a short tap left of the screen's middle (where
    /// the camera keeps her); +1 likewise to the right; 0 for none or both. Zero while inactive.
    /// </summary>
    public int StepPress => m_step;

    public void InputUpdate(float dt = 0f)
    {
        var pointer = new Vector3(m_input.PointerPosition, 0f);
        m_step = 0;
        if (!m_isActive)
        {
            m_lastSampledFrame = -1;
            // Follow the pointer so the first active frame measures only its motion since now.
            m_tapPos = pointer;
            m_beforeTapPos = pointer;
            m_isTap = false;
            return;
        }
        // After a gap (the world was paused) the last position is stale: measure from here.
        bool gap = m_lastSampledFrame >= 0 && m_input.SampledFrame > m_lastSampledFrame + 1;
        m_lastSampledFrame = m_input.SampledFrame;
        m_isTap = m_input.PointerHeld;
        m_isTapDown = m_input.PointerPressed;
        m_isTapUp = m_input.PointerReleased;
        m_beforeTapPos = gap && m_isTap ? pointer : m_tapPos;
        if (m_isTap) m_tapPos = pointer;
        if (m_isTapDown) { m_tapDownPos = pointer; m_heldTime = 0f; }
        else if (m_isTap) m_heldTime += dt;
        m_step = StepFromInput(m_isTapUp && m_heldTime < STEP_TAP_TIME ? m_tapDownPos.X : float.NaN);
        if (m_isTapUp)
        {
            m_tapPos = Vector3.Zero;
            m_tapDownPos = Vector3.Zero;
        }
    }

    /// <summary>
    /// Steering from the keys and the first gamepad, -1 (left) to 1 (right) at 100 % sensitivity:
    /// the steerLeft and steerRight keys of the player's map give -1 and +1 (both held: 0); their
    /// pad buttons (the d-pad) the same; the left stick's x past its dead zone, rescaled so full
    /// tilt is 1. Scaled by the sensitivity; zero while inactive.
    /// </summary>
    public float GetSteerAxis() => GetSteerDirection() * Sensitivity;

    /// <summary>The same as <see cref="GetSteerAxis"/> before the sensitivity: -1 to 1.</summary>
    public float GetSteerDirection()
    {
        if (!m_isActive) return 0f;
        float keys = 0f;
        if (m_settings.IsKeyDown(m_input, GameAction.SteerLeft)) keys -= 1f;
        if (m_settings.IsKeyDown(m_input, GameAction.SteerRight)) keys += 1f;
        ref readonly var s = ref m_input.Current;
        float pad = 0f;
        if (s.PadPresent)
        {
            if (m_settings.IsPadDown(m_input, GameAction.SteerLeft)) pad -= 1f;
            if (m_settings.IsPadDown(m_input, GameAction.SteerRight)) pad += 1f;
            if (pad == 0f) pad = StickAxis(s.PadAxisX, m_settings.DeadZone);
        }
        return Math.Clamp(keys + pad, -1f, 1f);
    }

    private int StepFromInput(float tapX)
    {
        int step = 0;
        if (m_settings.WasPressed(m_input, GameAction.SteerLeft)) step--;
        if (m_settings.WasPressed(m_input, GameAction.SteerRight)) step++;
        ref readonly var s = ref m_input.Current;
        // The stick steps once each time it leaves the middle.
        float stick = s.PadPresent ? StickAxis(s.PadAxisX, m_settings.DeadZone) : 0f;
        bool out_ = stick != 0f;
        if (out_ && !m_stickOut) step += stick < 0f ? -1 : 1;
        m_stickOut = out_;
        if (float.IsFinite(tapX) && m_screen.Width > 0) step += tapX < m_screen.Width * 0.5f ? -1 : 1;
        return Math.Clamp(step, -1, 1);
    }

    /// <summary>A stick's raw x with the dead zone taken out: 0 inside it, then linear up to ±1 at full tilt.</summary>
    public static float StickAxis(float raw, float deadZone = PAD_DEAD_ZONE)
    {
        if (!float.IsFinite(raw)) return 0f;
        float a = MathF.Abs(raw);
        if (a <= deadZone) return 0f;
        return MathF.Sign(raw) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }

    /// <summary>
    /// This frame's drag in inches; zero while not held and on the press frame. A screen that
    /// reports no usable density gives zero too. The sensitivity scales the density the drag
    /// divides by (200 %: half an inch of drag counts as one).
    /// </summary>
    public Vector2 GetDelta()
    {
        if (!m_isTap || m_isTapDown) return Vector2.Zero;
        float dpi = m_screen.Dpi / Sensitivity;
        if (!(dpi > 0f) || float.IsInfinity(dpi)) return Vector2.Zero;
        return new Vector2((m_tapPos.X - m_beforeTapPos.X) / dpi, (m_tapPos.Y - m_beforeTapPos.Y) / dpi);
    }
}
