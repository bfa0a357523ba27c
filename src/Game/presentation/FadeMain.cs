// STUB: owned by ui; replaced at merge.
using Strut.Engine;

/// <summary>
/// Does no drawing: it times one fade at a time and remembers which direction ended last.
/// </summary>
public sealed class FadeMain : Component
{
    private bool m_isFade;
    private bool m_fadeModeIn;
    private bool m_ended;
    private float m_fadeTime = 1f;
    private float m_delay;
    private float m_time;
    private float m_count;
    private Action? m_fadeEndCallback;

    public static FadeMain? Instance =>
        World.CurrentOrNull is { } w && w.TryGetSingleton<FadeMain>(out var f) && f.IsAlive() ? f : null;

    protected override void OnCreate()
    {
        World.SetSingleton(this);
        World.DontDestroyOnLoad(Node);
    }

    public bool StartFadeOut(float fadeTime, float delay, Action? endCallback) => Begin(false, fadeTime, delay, endCallback);
    public bool StartFadeIn(float fadeTime, float delay, Action? endCallback) => Begin(true, fadeTime, delay, endCallback);
    public bool EndedFadeOut() => m_ended && !m_fadeModeIn;
    public bool EndedFadeIn() => m_ended && m_fadeModeIn;

    private bool Begin(bool fadeIn, float fadeTime, float delay, Action? endCallback)
    {
        // A running fade refuses a new one. The flag is still set while the end callback runs, so
        // a start from inside that callback returns false too.
        if (m_isFade) return false;
        m_isFade = true;
        m_ended = false;
        m_fadeModeIn = fadeIn;
        // A negative time selects the default of 1 second. Zero is kept and ends the fade on the
        // first update after the delay.
        m_time = fadeTime < 0f ? m_fadeTime : fadeTime;
        m_delay = delay;
        m_count = 0f;
        m_fadeEndCallback = endCallback;
        return true;
    }

    protected override void OnUpdate()
    {
        if (!m_isFade) return;
        // The update after the end only frees the fade for a new start; m_ended keeps answering
        // the Ended queries until one comes.
        if (m_ended) { m_isFade = false; return; }
        // The update that uses up the delay returns as well, so its surplus time is not counted
        // towards the fade.
        if (m_delay > 0f) { m_delay -= Time.DeltaTime; return; }
        m_count += Time.DeltaTime;
        if (m_count < m_time) return;
        m_ended = true;
        var cb = m_fadeEndCallback;
        m_fadeEndCallback = null;
        cb?.Invoke();
    }
}
