using Strut.Engine;

/// <summary>
/// The earlier result screen: the same clear and failed acts as <see cref="ResultUI"/>, but its
/// public handlers (bound to the buttons by the scene) act themselves: Next fades out, stops the
/// celebration and advances the stage; Retry only fades out.
/// </summary>
public sealed class old_ResultUi : ResultActScreen
{
    private const string NO_FADE = "old_ResultUi: no screen fade is registered; acting at once";

    [Designer] internal Node? m_nextButton;
    [Designer] internal Node? m_retryButton;

    private readonly Action m_onNextFaded;
    private readonly Action m_onRetryFaded;

    public old_ResultUi()
    {
        m_onNextFaded = OnNextFaded;
        m_onRetryFaded = OnRetryFaded;
    }

    protected override void OnCreate()
    {
        CaptureLoseStart();
        _Reset();
    }

    /// <summary>Stops any act and hides every element (playing particles are left alone).</summary>
    public void _Reset() => HideAll();

    protected override void SetNextActive(bool active) => m_nextButton?.SetActive(active);

    protected override void SetRetryActive(bool active) => m_retryButton?.SetActive(active);

    /// <summary>Next's handler: fade out, then stop the celebration and advance the stage.</summary>
    public void OnNextButton() => FadeOutThen(m_onNextFaded, NO_FADE);

    /// <summary>Retry's handler: fade out; the screen stays covered until something fades it in.</summary>
    public void OnRetryButton() => FadeOutThen(m_onRetryFaded, NO_FADE);

    private void OnNextFaded()
    {
        StopCelebration();
        var param = GameParam.Instance;
        if (param == null)
        {
            World.Log.Error("old_ResultUi: no stage progression in this scene; the stage stays");
            return;
        }
        param.NextStage();
    }

    private void OnRetryFaded() { }
}
