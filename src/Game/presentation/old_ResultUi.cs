/*
 * Plays a clear or failed act as a state machine, running one state's case per OnUpdate. The start
 * methods only store the callback and choose the init state; the next update prepares the images.
 * Timed states turn m_count into alpha, scale or position and leave through Timer, while the
 * finish states show a button and call ActEnd. The button handlers work outside the machine: they
 * hand a stored delegate to FadeMain, which calls it when the screen fade has ended.
 */
using System.Numerics;
using Strut.Engine;

/// <summary>
/// The earlier result screen: the same clear and failed acts as <see cref="ResultUI"/>, but its
/// public handlers (bound to the buttons by the scene) act themselves: Next fades out, stops the
/// celebration and advances the stage; Retry only fades out.
/// </summary>
public sealed class old_ResultUi : Component
{
    /// <summary>
    /// The FadeIn, Lose and Interval states each last just over PHASE_TIME; the others take a
    /// single update. So Next appears about 2 seconds after a clear act starts, and Retry about 3
    /// seconds after a failed one.
    /// </summary>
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

    /// <summary>
    /// Seconds per timed state. m_count goes to the curves unscaled and their default keys span 0
    /// to 1, so this length and the keys have to change together.
    /// </summary>
    private const float PHASE_TIME = 1.0f;
    private const float BACK_ALPHA_RATE = 0.5f;
    private static readonly Vector3 LOSE_OFFSET = new(0f, 100f, 0f);

    [Designer] internal Curve m_outQuad = new(new Curve.Key(0f, 0f, 2f, 2f), new Curve.Key(1f, 1f, 0f, 0f));
    [Designer] internal Curve m_outSine = new(new Curve.Key(0f, 0f, MathF.PI / 2f, MathF.PI / 2f), new Curve.Key(1f, 1f, 0f, 0f));
    [Designer] internal Image? m_clearImage;
    [Designer] internal Image? m_loseImage;
    [Designer] internal Image? m_back;
    [Designer] internal Node? m_nextButton;
    [Designer] internal Node? m_retryButton;
    [Designer] internal ParticleSystem[] m_clearParticle = Array.Empty<ParticleSystem>();
    private Vector3 m_loseStartPos;
    private ActState m_actState;
    private float m_count;
    private Action? m_finishCallback;

    private readonly Action m_onNextFaded;
    private readonly Action m_onRetryFaded;

    public old_ResultUi()
    {
        m_onNextFaded = OnNextFaded;
        m_onRetryFaded = OnRetryFaded;
    }

    public ActState CurrentActState => m_actState;

    protected override void OnCreate()
    {
        // The resting place must be read before _Reset, which moves the image to this position
        // plus LOSE_OFFSET.
        if (m_loseImage != null) m_loseStartPos = m_loseImage.Node.LocalPosition;
        _Reset();
    }

    /// <summary>
    /// Starting during another act replaces its state and callback, so the earlier callback is not
    /// called.
    /// </summary>
    public void StartClearAct(Action? finishCallback)
    {
        m_finishCallback = finishCallback;
        m_count = 0f;
        m_actState = ActState.Clear_Init;
    }

    public void StartFailedAct(Action? finishCallback)
    {
        m_finishCallback = finishCallback;
        m_count = 0f;
        m_actState = ActState.Failed_Init;
    }

    /// <summary>Stops any act and hides every element (playing particles are left alone).</summary>
    public void _Reset()
    {
        // With the state at none OnUpdate does nothing, so a stopped act never reaches ActEnd and
        // its callback is not called.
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
        m_nextButton?.SetActive(false);
        m_retryButton?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // Read before Timer adds the frame's time, so each timed state draws its first frame at 0
        // and no frame beyond PHASE_TIME. With updates of 0.25 s it draws 0, 0.25, 0.5, 0.75 and
        // 1; the sum then reaches 1.25 and the state changes.
        float t = m_count;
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
                m_nextButton?.SetActive(false);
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
                // This state does not use Timer, so the particles are started once per act.
                for (int i = 0; i < m_clearParticle.Length; i++)
                    if (m_clearParticle[i].IsAlive()) m_clearParticle[i].Play();
                m_actState = ActState.Clear_Interval;
                break;
            case ActState.Clear_Interval:
                Timer(ActState.Clear_FInish);
                break;
            case ActState.Clear_FInish:
                m_nextButton?.SetActive(true);
                ActEnd();
                break;
            case ActState.Failed_Init:
                if (m_back != null) m_back.Color = new Color(0f, 0f, 0f, 0f);
                if (m_loseImage != null)
                {
                    m_loseImage.Color = new Color(1f, 1f, 1f, 0f);
                    m_loseImage.Node.LocalPosition = m_loseStartPos + LOSE_OFFSET;
                }
                m_retryButton?.SetActive(false);
                m_actState = ActState.Failed_FadeIn;
                break;
            case ActState.Failed_FadeIn:
                // Darkens to about half: t = 0.5 gives alpha 0.25. The later failed states leave
                // the backdrop alone, so it stays dark behind the lose image and the button.
                m_back?.SetAlpha(t * BACK_ALPHA_RATE);
                Timer(ActState.Failed_Lose);
                break;
            case ActState.Failed_Lose:
            {
                float a = m_outSine.Evaluate(t);
                if (m_loseImage != null)
                {
                    m_loseImage.SetAlpha(a);
                    // The image slides from the offset to its resting place as it appears; at a =
                    // 0.25 it is still 75 units of y away.
                    m_loseImage.Node.LocalPosition = MathEx.Lerp(m_loseStartPos + LOSE_OFFSET, m_loseStartPos, a);
                }
                Timer(ActState.Failed_Interval);
                break;
            }
            case ActState.Failed_Interval:
                Timer(ActState.Failed_FInish);
                break;
            case ActState.Failed_FInish:
                m_retryButton?.SetActive(true);
                ActEnd();
                break;
        }
    }

    private void Timer(ActState next)
    {
        m_count += Time.DeltaTime;
        if (m_count > PHASE_TIME)
        {
            // Time beyond the phase is dropped, so the next state that reads the count starts from
            // exactly 0.
            m_count = 0f;
            m_actState = next;
        }
    }

    private void ActEnd()
    {
        m_count = 0f;
        // The button is already shown at this point, and CurrentActState still reads the finish
        // state during the callback.
        m_finishCallback?.Invoke();
        m_actState = ActState.none;
    }

    /// <summary>Next's handler: fade out, then stop the celebration and advance the stage.</summary>
    public void OnNextButton() => FadeOutThen(m_onNextFaded);

    /// <summary>Retry's handler: fade out; the screen stays covered until something fades it in.</summary>
    public void OnRetryButton() => FadeOutThen(m_onRetryFaded);

    /// <summary>
    /// The time of -1 makes FadeMain use its own length, and afterFade then runs from its OnUpdate.
    /// With no live fade, afterFade runs before this method returns, so Next still advances the
    /// stage.
    /// </summary>
    private void FadeOutThen(Action afterFade)
    {
        var fade = FadeMain.Instance;
        if (fade.IsAlive())
        {
            // A busy fade refuses the start, so the stage advances at most once per fade-out.
            fade!.StartFadeOut(-1f, 0f, afterFade);
            return;
        }
        World.Log.Error("old_ResultUi: no screen fade is registered; acting at once");
        afterFade();
    }

    /// <summary>
    /// Particles are cleared before the GameParam check, so the celebration ends even in a scene
    /// where the stage cannot advance.
    /// </summary>
    private void OnNextFaded()
    {
        for (int i = 0; i < m_clearParticle.Length; i++)
        {
            var p = m_clearParticle[i];
            if (!p.IsAlive()) continue;
            p.Stop();
            p.Clear();
        }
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
