namespace Strut.Engine;

/// <summary>
/// A one-line text box. A tap focuses it; typed characters (from <see cref="InputPort.TypedChars"/>)
/// edit its text while focused; enter, or a press anywhere else, ends the edit and raises
/// <see cref="OnEndEdit"/> with the text. Setting <see cref="Text"/> in code raises nothing.
/// </summary>
public sealed class InputField : Selectable
{
    public enum ContentKind { Standard, IntegerNumber, DecimalNumber }

    private const char CARET = '|';

    [Designer] private string m_text = "";
    /// <summary>Shows the text (and a caret while focused).</summary>
    [Designer] public Text? TextComponent;
    /// <summary>Shown while the text is empty and the field not focused.</summary>
    [Designer] public Text? Placeholder;
    [Designer] public ContentKind ContentType = ContentKind.Standard;
    /// <summary>Most characters kept (0: no limit).</summary>
    [Designer] public int CharacterLimit;

    public readonly CallbackList<string> OnEndEdit = new();
    public readonly CallbackList<string> OnValueChanged = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => m_text;
        set { m_text = value ?? ""; RefreshDisplay(); }
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        RefreshDisplay();
    }

    protected internal override void OnPointerClick()
    {
        if (IsInteractable()) World.Ui.Focus(this);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (IsFocused) World.Ui.Focus(null);
    }

    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        RefreshDisplay();
        if (!focused) OnEndEdit.Invoke(m_text);
    }

    /// <summary>Applies the characters typed this frame; true when enter ended the edit.</summary>
    internal bool Type(ReadOnlySpan<char> chars)
    {
        string before = m_text;
        bool submit = false;
        for (int i = 0; i < chars.Length && !submit; i++)
        {
            char c = chars[i];
            if (c == '\n' || c == '\r') submit = true;
            else if (c == '\b') { if (m_text.Length > 0) m_text = m_text[..^1]; }
            else if (Accepts(c)) m_text += c;
        }
        if (!ReferenceEquals(before, m_text))
        {
            RefreshDisplay();
            OnValueChanged.Invoke(m_text);
        }
        return submit;
    }

    private bool Accepts(char c)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && m_text.Length >= CharacterLimit) return false;
        return ContentType switch
        {
            ContentKind.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && m_text.Length == 0),
            ContentKind.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && m_text.Length == 0) || (c == '.' && !m_text.Contains('.')),
            _ => true,
        };
    }

    private void RefreshDisplay()
    {
        if (TextComponent != null) TextComponent.Value = IsFocused ? m_text + CARET : m_text;
        if (Placeholder != null) Placeholder.Enabled = m_text.Length == 0 && !IsFocused;
    }
}
