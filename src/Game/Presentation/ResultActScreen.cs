using System.Numerics;
using Strut.Engine;

/// <summary>
/// The scripted acts of a result screen, shared by <see cref="ResultUI"/> and the earlier
/// <see cref="old_ResultUi"/>. The clear act pops the clear picture in, plays the celebration
/// particles and shows Next; the failed act darkens the screen, slides the lose picture down and
/// shows Retry. Each timed phase lasts one second (it ends in the first tick whose total exceeds
/// 1.0); curves and the backdrop use the phase time before the tick's increment. The screens differ
/// only in how their buttons are held and what a tap does.
/// </summary>
public abstract class ResultActScreen : Component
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
    [Designer] internal ParticleSystem[] m_clearParticle = Array.Empty<ParticleSystem>();
    private ActState m_actState;
    private Vector3 m_loseStartPos;
    private float m_elapsedTime;
    private Action? m_finishCallback;

    public ActState CurrentActState => m_actState;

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

    /// <summary>Shows or hides the Next button.</summary>
    protected abstract void SetNextActive(bool active);

    /// <summary>Shows or hides the Retry button.</summary>
    protected abstract void SetRetryActive(bool active);

    /// <summary>Remembers where the lose picture rests; it slides down onto that place.</summary>
    protected void CaptureLoseStart()
    {
        if (m_loseImage != null) m_loseStartPos = m_loseImage.Node.LocalPosition;
    }

    /// <summary>Stops any act and hides every element (playing particles are left alone).</summary>
    protected void HideAll()
    {
        m_actState = ActState.none;
        HideClear();
        HideFailed();
        SetNextActive(false);
        SetRetryActive(false);
    }

    /// <summary>Stops the celebration particles and drops what they have emitted.</summary>
    protected void StopCelebration()
    {
        for (int i = 0; i < m_clearParticle.Length; i++)
        {
            var p = m_clearParticle[i];
            if (!p.IsAlive()) continue;
            p.Stop();
            p.Clear();
        }
    }

    /// <summary>Fades the screen out, then acts; without a screen fade it logs and acts at once.</summary>
    protected void FadeOutThen(Action afterFade, string noFadeMessage)
    {
        var fade = FadeMain.Instance;
        if (fade.IsAlive())
        {
            // A busy fade refuses the start, so a double tap acts once per fade-out.
            fade!.StartFadeOut(-1f, 0f, afterFade);
            return;
        }
        World.Log.Error(noFadeMessage);
        afterFade();
    }

    protected sealed override void OnUpdate()
    {
        float t = m_elapsedTime;
        switch (m_actState)
        {
            case ActState.none:
                break;
            case ActState.Clear_Init:
                HideClear();
                SetNextActive(false);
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
                SetNextActive(true);
                ActEnd();
                break;
            case ActState.Failed_Init:
                HideFailed();
                SetRetryActive(false);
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
                SetRetryActive(true);
                ActEnd();
                break;
        }
    }

    private void HideClear()
    {
        if (m_clearImage == null) return;
        m_clearImage.Color = new Color(1f, 1f, 1f, 0f);
        m_clearImage.Node.LocalScale = Vector3.Zero;
    }

    private void HideFailed()
    {
        if (m_back != null) m_back.Color = new Color(0f, 0f, 0f, 0f);
        if (m_loseImage == null) return;
        m_loseImage.Color = new Color(1f, 1f, 1f, 0f);
        m_loseImage.Node.LocalPosition = m_loseStartPos + LOSE_OFFSET;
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
}
