using System.Numerics;

namespace Strut.Engine;

public enum Key { None, Escape, Space, Enter, Left, Right, Up, Down, R, D, F1, F2 }

/// <summary>
/// The pointer (primary mouse button or one touch) and the keyboard. The host feeds the raw state
/// before each frame; the frame's input step latches it, so held / pressed / released read the
/// same for every component during a frame. Positions are pixels with the origin at the
/// bottom-left of the window.
/// </summary>
public sealed class InputPort
{
    private bool m_rawHeld;
    private Vector2 m_rawPosition;
    private bool m_rawPressedSinceSample;
    private readonly HashSet<Key> m_rawKeys = new();
    private readonly HashSet<Key> m_rawKeysPressed = new();
    private readonly HashSet<Key> m_keysDown = new();
    private readonly HashSet<Key> m_keysPressed = new();
    private readonly List<char> m_rawChars = new();
    private char[] m_chars = new char[32];
    private int m_charCount;

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Whether several touches are taken at once (the game switches it off).</summary>
    public bool MultiTouchEnabled { get; set; } = true;
    public int SampledFrame { get; private set; }

    /// <summary>Feeds the raw pointer state (host side, before a frame).</summary>
    public void FeedPointer(bool held, Vector2 positionBottomLeft)
    {
        if (held && !m_rawHeld) m_rawPressedSinceSample = true;
        m_rawHeld = held;
        m_rawPosition = positionBottomLeft;
    }

    public void FeedKey(Key key, bool down)
    {
        if (down && !m_rawKeys.Contains(key)) m_rawKeysPressed.Add(key);
        if (down) m_rawKeys.Add(key); else m_rawKeys.Remove(key);
    }

    /// <summary>
    /// Feeds one typed character (host side, before a frame) for text fields: printable
    /// characters, '\b' for backspace and '\n' for enter.
    /// </summary>
    public void FeedChar(char c) => m_rawChars.Add(c);

    /// <summary>The characters typed since the previous frame, in order.</summary>
    public ReadOnlySpan<char> TypedChars => m_chars.AsSpan(0, m_charCount);

    internal void Sample(int frame)
    {
        if (m_rawChars.Count > m_chars.Length) m_chars = new char[Math.Max(m_rawChars.Count, m_chars.Length * 2)];
        m_rawChars.CopyTo(m_chars);
        m_charCount = m_rawChars.Count;
        m_rawChars.Clear();
        bool wasHeld = PointerHeld;
        // A tap released between two frames still reads as held for one frame.
        bool held = m_rawHeld || m_rawPressedSinceSample;
        m_rawPressedSinceSample = false;
        PointerPressed = held && !wasHeld;
        PointerReleased = !held && wasHeld;
        PointerHeld = held;
        PointerPosition = m_rawPosition;
        m_keysPressed.Clear();
        foreach (var k in m_rawKeysPressed) m_keysPressed.Add(k);
        m_rawKeysPressed.Clear();
        m_keysDown.Clear();
        foreach (var k in m_rawKeys) m_keysDown.Add(k);
        SampledFrame = frame;
    }

    public bool GetKey(Key key) => m_keysDown.Contains(key);
    public bool GetKeyDown(Key key) => m_keysPressed.Contains(key);
}
