using System.Numerics;
using Strut.Engine;

/// <summary>
/// One digit drum of a mechanical counter: three digit images (the digit below, the current
/// digit, the digit above) on a strip that slides towards the target. Each time the strip has
/// moved one cell, the reached counter steps and the digits are redrawn. The farther the target,
/// the faster the roll (the strip moves by the difference times ten per frame).
/// </summary>
public sealed class DrumCounter : Component
{
    public const float ROLL_SPEED = 10f;

    /// <summary>0 the digit below, 1 the current digit, 2 the digit above.</summary>
    [Designer] internal SpriteListDisplay?[] m_spriteListDisplays = new SpriteListDisplay?[3];
    [Designer] internal Node? m_slider;
    private int m_currentNum;
    private int m_targetNum;
    private int m_targetCounter;
    private float m_verticalSize;

    /// <summary>The value the drum has reached.</summary>
    public int Target => m_targetCounter;

    /// <summary>The value the drum runs towards.</summary>
    public int TargetNum => m_targetNum;

    /// <summary>The digit shown.</summary>
    public int CurrentNum => m_currentNum;

    public float VerticalSize => m_verticalSize;

    protected override void OnStart()
    {
        var rt = GetComponent<RectTransform>();
        m_verticalSize = rt != null ? rt.Size.Y : 0f;
    }

    public void SetTargetNum(int target) => m_targetNum = target;

    public void AddTargetNum(int amount)
    {
        if (amount != 0) m_targetNum += amount;
    }

    public void SetTargetNumImmediately(int target)
    {
        m_currentNum = Digit(target);
        m_targetNum = m_targetCounter = target;
        if (m_slider != null) m_slider.LocalPosition = Vector3.Zero;
        Redraw();
    }

    protected override void OnUpdate()
    {
        int diff = m_targetNum - m_targetCounter;
        if (diff == 0)
        {
            if (m_slider != null) m_slider.LocalPosition = Vector3.Zero;
            return;
        }
        // A drum without a height cannot roll: it shows the target at once.
        if (m_slider == null || m_verticalSize <= 0f)
        {
            Step(diff);
            return;
        }
        var p = m_slider.LocalPosition + new Vector3(0f, diff * ROLL_SPEED, 0f);
        m_slider.LocalPosition = p;
        if (p.Y >= m_verticalSize || p.Y <= -m_verticalSize)
        {
            int steps = (int)(p.Y / m_verticalSize);
            // Never past the target, so a small cell cannot make the drum swing around it.
            steps = diff > 0 ? Math.Min(steps, diff) : Math.Max(steps, diff);
            Step(steps);
        }
    }

    private void Step(int steps)
    {
        m_targetCounter += steps;
        m_currentNum = Digit(m_targetCounter);
        if (m_slider != null) m_slider.LocalPosition = Vector3.Zero;
        Redraw();
    }

    private void Redraw()
    {
        SetIndex(0, m_currentNum == 0 ? 9 : m_currentNum - 1);
        SetIndex(1, m_currentNum);
        SetIndex(2, m_currentNum == 9 ? 0 : m_currentNum + 1);
    }

    private void SetIndex(int slot, int digit)
    {
        if (slot < m_spriteListDisplays.Length && m_spriteListDisplays[slot] is { } display && display.IsAlive()) display.Index = digit;
    }

    /// <summary>The ones digit, 0 to 9 also for negative values.</summary>
    private static int Digit(int value) => ((value % 10) + 10) % 10;
}
