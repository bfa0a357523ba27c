using System.Numerics;
using Strut.Engine;

/// <summary>
/// A screen board that follows a point of the scene and shows a number (the age) on rolling digit
/// drums. Only the ones drum gets the whole number; each higher drum follows the one below it
/// (its target is the lower drum's reached value over ten), so carries roll in turn. The board
/// fades through its canvas group.
/// </summary>
public sealed class CounterBoard : Component
{
    [Designer] internal CanvasGroup? m_group;
    /// <summary>Index 0 the ones drum, 1 the tens, and so on.</summary>
    [Designer] internal DrumCounter?[] m_drumCounters = Array.Empty<DrumCounter?>();
    [Designer] internal Node? m_targetTransform;
    [Designer] internal Camera? m_camera;
    private bool m_isFade;
    private float m_startAlpha;
    private float m_targetAlpha;
    private float m_fadeTime;
    private float m_fadeCount;

    public float Alpha => m_group != null ? m_group.Alpha : 0f;
    public bool IsFade => m_isFade;
    public IReadOnlyList<DrumCounter?> Drums => m_drumCounters;

    protected override void OnCreate() => SetAlpha(0f);

    public void Show(float duration)
    {
        m_isFade = true;
        m_startAlpha = Alpha;
        m_fadeCount = 0f;
        m_targetAlpha = 1f;
        m_fadeTime = duration;
    }

    public void Hide(float duration)
    {
        m_isFade = true;
        m_startAlpha = Alpha;
        m_targetAlpha = 0f;
        if (duration == 0f)
        {
            m_fadeTime = 1f;
            m_fadeCount = 1f;
        }
        else
        {
            m_fadeTime = duration;
            m_fadeCount = 0f;
        }
    }

    /// <summary>Rolls to age.</summary>
    public void SetAge(int age)
    {
        if (m_drumCounters.Length > 0 && m_drumCounters[0] is { } ones) ones.SetTargetNum(age);
    }

    /// <summary>Jumps to age.</summary>
    public void SetAgeNumImmediately(int age)
    {
        int place = 1;
        for (int p = 0; p < m_drumCounters.Length; p++)
        {
            m_drumCounters[p]?.SetTargetNumImmediately(age / place);
            place = place > int.MaxValue / 10 ? int.MaxValue : place * 10;
        }
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i + 1 < m_drumCounters.Length; i++)
        {
            var lower = m_drumCounters[i];
            var upper = m_drumCounters[i + 1];
            if (lower == null || upper == null) continue;
            int target = lower.Target / 10;
            if (upper.TargetNum != target) upper.SetTargetNum(target);
        }

        if (m_isFade)
        {
            // A zero-length show ends at once instead of dividing by zero.
            m_fadeCount = m_fadeTime > 0f ? m_fadeCount + Time.DeltaTime / m_fadeTime : 1f;
            if (m_fadeCount >= 1f)
            {
                m_fadeCount = 1f;
                m_isFade = false;
            }
            SetAlpha(MathEx.Lerp(m_startAlpha, m_targetAlpha, m_fadeCount));
        }
    }

    protected override void OnLateUpdate() => Follow();

    /// <summary>Puts the board on the screen point of the target seen by the camera.</summary>
    private void Follow()
    {
        if (!m_targetTransform.IsAlive() || !m_camera.IsAlive()) return;
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null) return;
        var screen = m_camera!.WorldToScreenPoint(m_targetTransform!.Position);
        var point = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        var parentRect = rt.Node.Parent?.GetComponent<RectTransform>();
        var origin = parentRect != null ? parentRect.CanvasRect.Min : Vector2.Zero;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = point - origin;
    }

    private void SetAlpha(float alpha)
    {
        if (m_group != null) m_group.Alpha = MathEx.Clamp01(alpha);
    }
}
