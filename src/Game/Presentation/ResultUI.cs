using Strut.Engine;

/// <summary>
/// The result screen: plays the clear or failed act of <see cref="ResultActScreen"/>. A tap on
/// Next or Retry fades the screen out and, once the fade-out has ended, raises
/// <see cref="OnNextEvent"/> or <see cref="OnRetryEvent"/>. A tap while the fade is busy does
/// nothing, so a double tap reports once.
/// </summary>
public sealed class ResultUI : ResultActScreen
{
    // Without a screen fade the choice still has to reach the main loop.
    private const string NO_FADE = "ResultUI: no screen fade is registered; reporting the choice at once";

    [Designer] internal Button? m_nextButton;
    [Designer] internal Button? m_retryButton;

    /// <summary>Raised after the fade-out that follows a Next tap.</summary>
    public readonly CallbackList OnNextEvent = new();
    /// <summary>Raised after the fade-out that follows a Retry tap.</summary>
    public readonly CallbackList OnRetryEvent = new();

    private readonly Action m_onNextButton;
    private readonly Action m_onRetryButton;
    private readonly Action m_onNextFaded;
    private readonly Action m_onRetryFaded;

    public ResultUI()
    {
        m_onNextButton = OnNextButton;
        m_onRetryButton = OnRetryButton;
        m_onNextFaded = OnNextFaded;
        m_onRetryFaded = OnRetryFaded;
    }

    protected override void OnStart()
    {
        if (m_nextButton != null)
        {
            m_nextButton.OnClick.Clear();
            m_nextButton.OnClick.Subscribe(m_onNextButton);
        }
        if (m_retryButton != null)
        {
            m_retryButton.OnClick.Clear();
            m_retryButton.OnClick.Subscribe(m_onRetryButton);
        }
        CaptureLoseStart();
        HideAll();
    }

    /// <summary>Stops any act and hides every element (playing particles are left alone).</summary>
    public void ResetProcess() => HideAll();

    protected override void SetNextActive(bool active)
    {
        if (m_nextButton != null) m_nextButton.Node.SetActive(active);
    }

    protected override void SetRetryActive(bool active)
    {
        if (m_retryButton != null) m_retryButton.Node.SetActive(active);
    }

    private void OnNextButton() => FadeOutThen(m_onNextFaded, NO_FADE);
    private void OnRetryButton() => FadeOutThen(m_onRetryFaded, NO_FADE);

    private void OnNextFaded()
    {
        StopCelebration();
        TraceButton("Next");
        OnNextEvent.Invoke();
    }

    private void OnRetryFaded()
    {
        TraceButton("Retry");
        OnRetryEvent.Invoke();
    }

    private void TraceButton(string button)
    {
        if (!World.Trace.Enabled) return;
        World.Trace.Begin("result_button").Field("button", button).Write();
    }
}
