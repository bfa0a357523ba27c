// STUB: owned by spine; replaced at merge.
using Strut.Engine;

/// <summary>
/// Other classes read the tuning through get-only properties and cannot change it. With the initial
/// values the gate rate is 0.5, half of the slow and normal rates, which both start at 1.
/// </summary>
public class PlayerParam
{
    [Designer] private float m_frontMoveSpeed = 20f;
    [Designer] private float m_slideMoveSpeed = 150f;
    [Designer] private float m_slowFrontMoveRate = 1f;
    [Designer] private float m_normalFrontMoveRate = 1f;
    [Designer] private float m_gateFrontMoveRate = 0.5f;
    [Designer] private bool m_isDropAllMoney = true;

    public float FrontMoveSpeed => m_frontMoveSpeed;
    public float SlideMoveSpeed => m_slideMoveSpeed;
    public float SlowFrontMoveRate => m_slowFrontMoveRate;
    public float NormalFrontMoveRate => m_normalFrontMoveRate;
    public float GateFrontMoveRate => m_gateFrontMoveRate;
    public bool IsDropAllMoney => m_isDropAllMoney;
}
