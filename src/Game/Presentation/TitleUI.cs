using Strut.Engine;

/// <summary>
/// The title overlay: one start button in a canvas group that fades in and out by the group's
/// alpha. A tap on the button fades the group out; when a fade completes, the subscribers of
/// <see cref="OnCompleteEvent"/> run once and the list is emptied (one subscription per fade).
/// The button takes taps only after a fade-in has completed. A tap that comes before anyone waits
/// for the title (the screen is still fading in) is kept and acted on once someone does.
/// </summary>
public sealed class TitleUI : Component
{
    public enum State
    {
        None = 0,
        FadeIn = 1,
        FadeOut = 2,
    }

    [Designer] internal Button? m_startButton;
    [Designer] internal CanvasGroup? m_buttonCanvasGroup;
    private State m_state;
    [Designer] internal bool m_isStartFade;
    [Designer] internal float m_defaultFadeTime = 1.0f;
    private float m_fadeTime;
    private float m_elapsedTime;
    private float m_delay;
    private bool m_isStartPending;

    /// <summary>Called once when a fade completes, then emptied.</summary>
    public readonly CallbackList OnCompleteEvent = new();

    private readonly Action m_onStartButton;

    public TitleUI() { m_onStartButton = OnStartButton; }

    public State CurrentFadeState => m_state;

    /// <summary>The start button was tapped before anyone waited for the title; it fades out once someone does.</summary>
    public bool IsStartPending => m_isStartPending;

    /// <summary>The title is on screen, faded in and taking taps.</summary>
    public bool IsShown => Node.ActiveInHierarchy && m_state == State.None && m_buttonCanvasGroup != null && m_buttonCanvasGroup.BlocksRaycasts && m_buttonCanvasGroup.Alpha > 0.99f;

    /// <summary>A fade (or its delay) is running.</summary>
    public bool IsFadeing => m_state != State.None;

    protected override void OnStart()
    {
        if (m_startButton != null)
        {
            m_startButton.OnClick.Clear();
            m_startButton.OnClick.Subscribe(m_onStartButton);
        }
        SetAlpha(m_isStartFade ? 1f : 0f);
        m_state = State.None;
        m_fadeTime = 0f;
        m_elapsedTime = 0f;
        m_delay = 0f;
        m_isStartPending = false;
        OnCompleteEvent.Clear();
    }

    public void StartFadeIn(float fadeTime, float delay) => StartFade(fadeTime, delay, State.FadeIn);
    public void StartFadeIn(float delay) => StartFadeIn(m_defaultFadeTime, delay);
    public void StartFadeOut(float fadeTime, float delay) => StartFade(fadeTime, delay, State.FadeOut);
    public void StartFadeOut(float delay) => StartFadeOut(m_defaultFadeTime, delay);

    private void StartFade(float fadeTime, float delay, State state)
    {
        m_fadeTime = fadeTime;
        m_delay = delay;
        m_isStartPending = false;
        SetTapReceiving(false);
        m_elapsedTime = 0f;
        m_state = state;
    }

    protected override void OnUpdate()
    {
        if (m_state == State.None)
        {
            if (m_isStartPending && OnCompleteEvent.Count > 0) StartFadeOut(m_defaultFadeTime, 0f);
            return;
        }
        float dt = Time.DeltaTime;
        if (m_delay > 0f)
        {
            m_delay -= dt;
            return;
        }
        m_elapsedTime += dt;
        // A duration of 0 (or less) completes at once instead of dividing by it.
        float t = m_fadeTime > 0f ? m_elapsedTime / m_fadeTime : 1f;
        if (m_state == State.FadeIn)
        {
            SetAlpha(MathEx.Lerp(0f, 1f, t));
            if (t < 1f) return;
            SetTapReceiving(true);
        }
        else
        {
            SetAlpha(MathEx.Lerp(1f, 0f, t));
            if (t < 1f) return;
        }
        Complete();
    }

    private void Complete()
    {
        OnCompleteEvent.Invoke();
        OnCompleteEvent.Clear();
        m_state = State.None;
    }

    private void SetAlpha(float value)
    {
        if (m_buttonCanvasGroup != null) m_buttonCanvasGroup.Alpha = value;
    }

    private void SetTapReceiving(bool on)
    {
        if (m_buttonCanvasGroup != null) m_buttonCanvasGroup.BlocksRaycasts = on;
    }

    private void OnStartButton()
    {
        // A tap before anyone waits for the title (the screen is still fading in) waits too:
        // fading out now would leave nobody to hear the end and no button to tap again.
        if (OnCompleteEvent.Count == 0)
        {
            m_isStartPending = true;
            SetTapReceiving(false);
            return;
        }
        StartFadeOut(m_defaultFadeTime, 0f);
    }
}
