using System.Numerics;
using Strut.Engine;

/// <summary>
/// The result screen. The clear act pops the clear picture in, plays the celebration particles
/// and shows Next; the failed act darkens the screen, slides the lose picture down and shows
/// Retry. Each timed phase lasts one second (it ends in the first tick whose total exceeds 1.0);
/// curves and the backdrop use the phase time before the tick's increment. A tap on Next or Retry
/// fades the screen out and, once the fade-out has ended, raises <see cref="OnNextEvent"/> or
/// <see cref="OnRetryEvent"/>. A tap while the fade is busy does nothing, so a double tap reports once.
/// </summary>
public sealed class ResultUI : Component
{
    public enum ActState
    {
        none = 0,
        Clear_Init = 1,
        Clear_FadeIn = 2,
        Clear_Particle = 3,
        Clear_Interval = 4,
        Clear_FInish = 5,
        Failed_Init = 6,
        Failed_FadeIn = 7,
        Failed_Lose = 8,
        Failed_Interval = 9,
        Failed_FInish = 10,
    }

    private const float PHASE_TIME = 1.0f;
    private const float BACK_ALPHA_RATE = 0.5f;
    private static readonly Vector3 LOSE_OFFSET = new(0f, 100f, 0f);

    [Designer] internal Curve m_outQuad = new(new Curve.Key(0f, 0f, 2f, 2f), new Curve.Key(1f, 1f, 0f, 0f));
    [Designer] internal Curve m_outSine = new(new Curve.Key(0f, 0f, MathF.PI / 2f, MathF.PI / 2f), new Curve.Key(1f, 1f, 0f, 0f));
    [Designer] internal Image? m_clearImage;
    [Designer] internal Image? m_loseImage;
    [Designer] internal Image? m_back;
    [Designer] internal Button? m_nextButton;
    [Designer] internal Button? m_retryButton;
    [Designer] internal ParticleSystem[] m_clearParticle = Array.Empty<ParticleSystem>();
    private ActState m_actState;
    private Vector3 m_loseStartPos;
    private float m_elapsedTime;

    /// <summary>Raised after the fade-out that follows a Next tap.</summary>
    public readonly CallbackList OnNextEvent = new();
    /// <summary>Raised after the fade-out that follows a Retry tap.</summary>
    public readonly CallbackList OnRetryEvent = new();

    private Action? m_finishCallback;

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

    public ActState CurrentActState => m_actState;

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
        if (m_loseImage != null) m_loseStartPos = m_loseImage.Node.LocalPosition;
        Initialise();
    }

    public void StartClearAct(Action? finishCallback)
    {
        m_finishCallback = finishCallback;
        m_elapsedTime = 0f;
        m_actState = ActState.Clear_Init;
    }

    public void StartFailedAct(Action? finishCallback)
    {
        m_finishCallback = finishCallback;
        m_elapsedTime = 0f;
        m_actState = ActState.Failed_Init;
    }

    /// <summary>Stops any act and hides every element (playing particles are left alone).</summary>
    public void ResetProcess() => Initialise();

    private void Initialise()
    {
        m_actState = ActState.none;
        if (m_clearImage != null)
        {
            m_clearImage.Color = new Color(1f, 1f, 1f, 0f);
            m_clearImage.Node.LocalScale = Vector3.Zero;
        }
        if (m_back != null) m_back.Color = new Color(0f, 0f, 0f, 0f);
        if (m_loseImage != null)
        {
            m_loseImage.Color = new Color(1f, 1f, 1f, 0f);
            m_loseImage.Node.LocalPosition = m_loseStartPos + LOSE_OFFSET;
        }
        SetButtonActive(m_nextButton, false);
        SetButtonActive(m_retryButton, false);
    }

    protected override void OnUpdate()
    {
        float t = m_elapsedTime;
        switch (m_actState)
        {
            case ActState.none:
                break;
            case ActState.Clear_Init:
                if (m_clearImage != null)
                {
                    m_clearImage.Color = new Color(1f, 1f, 1f, 0f);
                    m_clearImage.Node.LocalScale = Vector3.Zero;
                }
                SetButtonActive(m_nextButton, false);
                m_actState = ActState.Clear_FadeIn;
                break;
            case ActState.Clear_FadeIn:
            {
                float a = m_outQuad.Evaluate(t);
                if (m_clearImage != null)
                {
                    m_clearImage.SetAlpha(a);
                    m_clearImage.Node.LocalScale = new Vector3(a, a, a);
                }
                Timer(ActState.Clear_Particle);
                break;
            }
            case ActState.Clear_Particle:
                for (int i = 0; i < m_clearParticle.Length; i++)
                    if (m_clearParticle[i].IsAlive()) m_clearParticle[i].Play();
                m_actState = ActState.Clear_Interval;
                break;
            case ActState.Clear_Interval:
                Timer(ActState.Clear_FInish);
                break;
            case ActState.Clear_FInish:
                SetButtonActive(m_nextButton, true);
                ActEnd();
                break;
            case ActState.Failed_Init:
                if (m_back != null) m_back.Color = new Color(0f, 0f, 0f, 0f);
                if (m_loseImage != null)
                {
                    m_loseImage.Color = new Color(1f, 1f, 1f, 0f);
                    m_loseImage.Node.LocalPosition = m_loseStartPos + LOSE_OFFSET;
                }
                SetButtonActive(m_retryButton, false);
                m_actState = ActState.Failed_FadeIn;
                break;
            case ActState.Failed_FadeIn:
                m_back?.SetAlpha(t * BACK_ALPHA_RATE);
                Timer(ActState.Failed_Lose);
                break;
            case ActState.Failed_Lose:
            {
                float a = m_outSine.Evaluate(t);
                if (m_loseImage != null)
                {
                    m_loseImage.SetAlpha(a);
                    m_loseImage.Node.LocalPosition = MathEx.Lerp(m_loseStartPos + LOSE_OFFSET, m_loseStartPos, a);
                }
                Timer(ActState.Failed_Interval);
                break;
            }
            case ActState.Failed_Interval:
                Timer(ActState.Failed_FInish);
                break;
            case ActState.Failed_FInish:
                SetButtonActive(m_retryButton, true);
                ActEnd();
                break;
        }
    }

    private void Timer(ActState next)
    {
        m_elapsedTime += Time.DeltaTime;
        if (m_elapsedTime > PHASE_TIME)
        {
            m_elapsedTime = 0f;
            m_actState = next;
        }
    }

    private void ActEnd()
    {
        m_elapsedTime = 0f;
        m_finishCallback?.Invoke();
        m_actState = ActState.none;
    }

    private static void SetButtonActive(Button? button, bool active)
    {
        if (button != null) button.Node.SetActive(active);
    }

    private void OnNextButton() => FadeOutThen(m_onNextFaded);
    private void OnRetryButton() => FadeOutThen(m_onRetryFaded);

    private void FadeOutThen(Action afterFade)
    {
        var fade = FadeMain.Instance;
        if (fade.IsAlive())
        {
            fade!.StartFadeOut(-1f, 0f, afterFade);
            return;
        }
        // Without a screen fade the choice still has to reach the main loop.
        World.Log.Error("ResultUI: no screen fade is registered; reporting the choice at once");
        afterFade();
    }

    private void OnNextFaded()
    {
        for (int i = 0; i < m_clearParticle.Length; i++)
        {
            var p = m_clearParticle[i];
            if (!p.IsAlive()) continue;
            p.Stop();
            p.Clear();
        }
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
        using (World.Trace.Begin("result_button").Field("button", button)) { }
    }
}
