using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// The pointer (primary mouse button or one touch), the keyboard, the first gamepad and the
/// window's focus. The host feeds raw state between frames, as often as it polls; the frame's input
/// step latches it into <see cref="Current"/>, so every component reads the same during a frame.
/// Positions are pixels with the origin at the bottom-left of the window.
/// </summary>
public sealed class InputPort
{
    private InputSnapshot m_raw = new() { Focused = true };
    private bool m_rawPressedSinceSample;
    private bool m_replayed;
    private readonly List<char> m_rawChars = new();
    private char[] m_chars = new char[32];
    private int m_charCount;
    private InputSnapshot m_current = new() { Focused = true };
    // The frame before: a key held when this frame began was down during it too.
    private InputSnapshot m_previous = new() { Focused = true };

    /// <summary>This frame's input (what a replay records).</summary>
    public ref readonly InputSnapshot Current => ref m_current;

    public bool PointerHeld => m_current.PointerHeld;
    public bool PointerPressed => m_current.PointerPressed;
    public bool PointerReleased => m_current.PointerReleased;
    public Vector2 PointerPosition => m_current.PointerPosition;
    public bool Focused => m_current.Focused;
    public bool Minimized => m_current.Minimized;
    /// <summary>
    /// Whether several touches are taken at once. The game switches it off at boot and nothing reads
    /// it (a desktop has one pointer); kept as part of the input API.
    /// </summary>
    public bool MultiTouchEnabled { get; set; } = true;
    public int SampledFrame { get; private set; }

    /// <summary>Feeds the raw pointer state (host side, after each poll). A press or release between two feeds is latched.</summary>
    public void FeedPointer(bool held, Vector2 positionBottomLeft)
    {
        if (held && !m_raw.PointerHeld) m_rawPressedSinceSample = true;
        m_raw.PointerHeld = held;
        m_raw.PointerPosition = positionBottomLeft;
    }

    /// <summary>A press seen by the host even if the button is up again by now (it came and went in one poll).</summary>
    public void FeedPointerPress(Vector2 positionBottomLeft)
    {
        m_rawPressedSinceSample = true;
        m_raw.PointerPosition = positionBottomLeft;
    }

    public void FeedKey(Key key, bool down)
    {
        if (down && !m_raw.KeysDown.Has(key)) m_raw.KeysPressed.Add(key);
        m_raw.KeysDown.Set(key, down);
    }

    /// <summary>A key press from the host's queue: counted even when the key is up again by the frame.</summary>
    public void FeedKeyPress(Key key) => m_raw.KeysPressed.Add(key);

    /// <summary>The first gamepad: present, its left stick's raw x and the buttons held.</summary>
    public void FeedPad(bool present, float axisX, PadButtons down)
    {
        if (!present) { axisX = 0f; down = PadButtons.None; }
        m_raw.PadPresent = present;
        m_raw.PadAxisX = float.IsFinite(axisX) ? Math.Clamp(axisX, -1f, 1f) : 0f;
        m_raw.PadPressed |= down & ~m_raw.PadDown;
        m_raw.PadDown = down;
    }

    /// <summary>A pad button press from the host that may already be released.</summary>
    public void FeedPadPress(PadButtons buttons) => m_raw.PadPressed |= buttons;

    public void FeedFocus(bool focused, bool minimized)
    {
        m_raw.Focused = focused;
        m_raw.Minimized = minimized;
    }

    /// <summary>
    /// The host saw the game stand still (a gap between frames its own work does not explain): the
    /// next step is paused before anything of the play runs, and reads <see cref="Stalled"/>.
    /// </summary>
    public void FeedStall() => m_raw.Stalled = true;

    /// <summary>A stall was fed and no step has taken it yet.</summary>
    public bool StallPending => m_raw.Stalled;

    /// <summary>This step follows a stall.</summary>
    public bool Stalled => m_current.Stalled;

    /// <summary>
    /// Feeds a whole recorded frame: the next frame reads exactly this snapshot (latching and the
    /// other feeds of this frame are ignored) and the screen takes its size and density.
    /// </summary>
    public void FeedSnapshot(in InputSnapshot snapshot)
    {
        m_raw = snapshot;
        m_replayed = true;
    }

    /// <summary>
    /// Feeds one typed character (host side, before a frame) for text fields: printable
    /// characters, '\b' for backspace and '\n' for enter.
    /// </summary>
    public void FeedChar(char c) => m_rawChars.Add(c);

    /// <summary>The characters typed since the previous frame, in order.</summary>
    public ReadOnlySpan<char> TypedChars => m_chars.AsSpan(0, m_charCount);

    internal void Sample(int frame, ScreenPort screen)
    {
        if (m_rawChars.Count > m_chars.Length) m_chars = new char[Math.Max(m_rawChars.Count, m_chars.Length * 2)];
        m_rawChars.CopyTo(m_chars);
        m_charCount = m_rawChars.Count;
        m_rawChars.Clear();
        SampledFrame = frame;
        m_previous = m_current;

        if (m_replayed)
        {
            m_replayed = false;
            m_current = m_raw;
            if (m_current.ScreenWidth > 0 && m_current.ScreenHeight > 0)
                screen.SetResolution(m_current.ScreenWidth, m_current.ScreenHeight);
            if (m_current.Dpi > 0f) screen.Dpi = m_current.Dpi;
            // What was latched for the live frame belongs to nobody now.
            m_raw.KeysPressed = default;
            m_raw.PadPressed = PadButtons.None;
            m_raw.Stalled = false;
            m_raw.PointerPressed = m_raw.PointerReleased = false;
            m_rawPressedSinceSample = false;
            return;
        }

        bool wasHeld = m_current.PointerHeld;
        // A press released before this frame still reads as held for one frame, so it clicks on the next.
        bool held = m_raw.PointerHeld || (m_rawPressedSinceSample && !wasHeld);
        m_rawPressedSinceSample = false;
        var next = m_raw;
        next.PointerHeld = held;
        next.PointerPressed = held && !wasHeld;
        next.PointerReleased = !held && wasHeld;
        next.ScreenWidth = screen.Width;
        next.ScreenHeight = screen.Height;
        next.Dpi = screen.Dpi;
        m_current = next;
        m_raw.KeysPressed = default;
        m_raw.PadPressed = PadButtons.None;
        m_raw.Stalled = false;
    }

    public bool GetKey(Key key) => m_current.IsKeyDown(key);

    /// <summary>
    /// The key was down at some time since the previous frame: held now, pressed since, or held
    /// then. A quick chord (Alt+Enter sent at once) may be over, keys up again, before the frame
    /// reads it; this still tells the chord from a lone Enter.
    /// </summary>
    public bool WasKeyDownDuringFrame(Key key) => m_current.IsKeyDown(key) || m_current.IsKeyPressed(key) || m_previous.IsKeyDown(key);

    /// <summary>Either Alt key was down at some time since the previous frame (see <see cref="WasKeyDownDuringFrame"/>).</summary>
    public bool AltDuringFrame => WasKeyDownDuringFrame(Key.LeftAlt) || WasKeyDownDuringFrame(Key.RightAlt);
    public bool GetKeyDown(Key key) => m_current.IsKeyPressed(key);
    public bool GetPad(PadButtons button) => (m_current.PadDown & button) != 0;
    public bool GetPadDown(PadButtons button) => (m_current.PadPressed & button) != 0;
}
