using Strut.Engine;

/// <summary>
/// Covers and uncovers the whole screen by the alpha of one image. The first one created
/// registers itself, survives scene loads and starts covered; later ones destroy themselves.
/// A fade waits for its delay, then runs; when its time is up the end callback runs once (still
/// inside the fade, so a new start from the callback is refused), the state turns to its end
/// state, and one tick later the fade is released and a new one may start.
/// </summary>
public sealed class FadeMain : Component
{
    public enum State
    {
        none = 0,
        delay = 1,
        FadeOut = 2,
        FadeIn = 3,
        FadeOutEnd = 4,
        FadeInEnd = 5,
    }

    private State m_state;
    [Designer] internal Image? m_fadeImage;
    [Designer] internal float m_fadeTime = 1.0f;
    private Action? m_fadeEndCallback;
    private bool m_isFade;
    private float m_delay;
    private float m_time;
    private float m_count;
    private bool m_fadeModeIn;

    /// <summary>The registered instance of the running world (no search is made).</summary>
    public static FadeMain? Instance
        => World.CurrentOrNull is { } w && w.TryGetSingleton<FadeMain>(out var f) ? f : null;

    public State CurrentState => m_state;

    /// <summary>A fade runs, or ended this tick and is not released yet: no new fade starts.</summary>
    public bool IsFadeing => m_isFade;

    /// <summary>The fade image's alpha (1 covered, 0 uncovered).</summary>
    public float Alpha => m_fadeImage != null ? m_fadeImage.Color.A : 0f;

    public bool EndedFadeOut() => m_state == State.FadeOutEnd;
    public bool EndedFadeIn() => m_state == State.FadeInEnd;

    protected override void OnCreate()
    {
        if (World.TryGetSingleton<FadeMain>(out var registered) && registered != this && registered.Node.IsAlive())
        {
            World.Destroy(Node);
            return;
        }
        World.SetSingleton(this);
        World.DontDestroyOnLoad(Node);
        SetAlpha(1f);
        m_isFade = false;
        m_state = State.none;
        m_delay = 0f;
        m_count = 0f;
        m_fadeModeIn = false;
    }

    /// <summary>Raises the alpha to 1 over fadeTime (negative: the default) after delay; false if a fade is busy.</summary>
    public bool StartFadeOut(float fadeTime, float delay, Action? endCallback) => StartFade(fadeTime, delay, endCallback, fadeIn: false);

    /// <summary>Lowers the alpha to 0 over fadeTime (negative: the default) after delay; false if a fade is busy.</summary>
    public bool StartFadeIn(float fadeTime, float delay, Action? endCallback) => StartFade(fadeTime, delay, endCallback, fadeIn: true);

    private bool StartFade(float fadeTime, float delay, Action? endCallback, bool fadeIn)
    {
        if (m_isFade) return false;
        m_fadeEndCallback = endCallback;
        m_isFade = true;
        float duration = fadeTime >= 0f ? fadeTime : m_fadeTime;
        m_delay = delay;
        m_time = duration;
        m_count = 0f;
        m_fadeModeIn = fadeIn;
        m_state = delay > 0f ? State.delay : (fadeIn ? State.FadeIn : State.FadeOut);
        return true;
    }

    protected override void OnUpdate()
    {
        if (!m_isFade) return;
        float dt = Time.DeltaTime;
        switch (m_state)
        {
            case State.none:
                return;
            case State.delay:
                m_delay -= dt;
                if (m_delay < 0f) m_state = m_fadeModeIn ? State.FadeIn : State.FadeOut;
                return;
            case State.FadeOut:
                m_count += dt;
                SetAlpha(Ratio());
                break;
            case State.FadeIn:
                m_count += dt;
                SetAlpha(1f - Ratio());
                break;
            case State.FadeOutEnd:
            case State.FadeInEnd:
                m_isFade = false;
                return;
        }
        if (m_count >= m_time) FadeEnd();
    }

    // A zero duration reads as already complete (the clamp takes the alpha to its end value).
    private float Ratio() => m_time > 0f ? m_count / m_time : 1f;

    private void FadeEnd()
    {
        var callback = m_fadeEndCallback;
        callback?.Invoke();
        m_fadeEndCallback = null;
        m_count = 0f;
        m_state = m_fadeModeIn ? State.FadeInEnd : State.FadeOutEnd;
    }

    private void SetAlpha(float a)
    {
        if (m_fadeImage == null) return;
        m_fadeImage.SetAlpha(MathEx.Clamp01(a));
    }
}
