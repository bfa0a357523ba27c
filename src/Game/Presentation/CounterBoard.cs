using System.Numerics;
using Strut.Engine;

/// <summary>
/// A screen board that follows a point of the scene and shows a number (the age) on rolling digit
/// drums. Only the ones drum gets the whole number; each higher drum follows the one below it
/// (its target is the lower drum's reached value over ten), so carries roll in turn. A higher
/// drum showing a leading zero is hidden and the board narrows round the drums left ("2", not
/// "02"). The board fades through its canvas group.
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
    private int m_shownDrums = -1;
    private float m_padding = float.NaN;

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
        HideLeadingZeros();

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

    /// <summary>Drums shown: the ones drum always, a higher one while it or one above it is not at zero.</summary>
    public int ShownDrums => m_shownDrums < 0 ? m_drumCounters.Length : m_shownDrums;

    private void HideLeadingZeros()
    {
        int shown = 1;
        for (int p = m_drumCounters.Length - 1; p >= 1; p--)
        {
            var d = m_drumCounters[p];
            if (d != null && (d.Target != 0 || d.TargetNum != 0)) { shown = p + 1; break; }
        }
        if (shown == m_shownDrums) return;
        m_shownDrums = shown;
        var rt = GetComponent<RectTransform>();
        float cell = 0f;
        for (int p = 0; p < m_drumCounters.Length; p++)
        {
            var d = m_drumCounters[p];
            if (d == null) continue;
            var drt = d.GetComponent<RectTransform>();
            if (drt == null) continue;
            cell = drt.SizeDelta.X;
            // Ones on the right, higher places to the left, the shown ones centred on the board.
            drt.AnchoredPosition = new Vector2((shown - 1) * 0.5f * cell - p * cell, drt.AnchoredPosition.Y);
            d.Node.LocalScale = p < shown ? Vector3.One : Vector3.Zero;
        }
        if (rt == null || cell <= 0f) return;
        if (float.IsNaN(m_padding)) m_padding = rt.SizeDelta.X - cell * m_drumCounters.Length;
        rt.SizeDelta = new Vector2(cell * shown + m_padding, rt.SizeDelta.Y);
    }

    /// <summary>Puts the board on the screen point of the target seen by the camera.</summary>
    private void Follow()
    {
        if (!m_targetTransform.IsAlive() || !m_camera.IsAlive()) return;
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null) return;
        var screen = m_camera!.WorldToScreenPoint(m_targetTransform!.Position);
        // Between steps the board moves with the girl and the camera as they are drawn.
        World.DrawPoses.FollowOnScreen(Node, m_targetTransform, m_camera);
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
