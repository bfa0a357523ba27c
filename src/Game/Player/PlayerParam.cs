using Strut.Engine;

/// <summary>The girl's movement settings (a parameter asset; the stored values are the designers').</summary>
public sealed class PlayerParam
{
    /// <summary>Forward speed in units per second at rate 1; also turns a row's timing into distance.</summary>
    [Designer] private float m_frontMoveSpeed = 20f;
    /// <summary>Sideways units per second per inch of finger travel in the frame.</summary>
    [Designer] private float m_slideMoveSpeed = 150f;
    /// <summary>Sideways units per second at full steering from the keys or the pad (9 units of road in 0.6 s).</summary>
    [Designer] private float m_keyboardSlideSpeed = 15f;
    [Designer] private float m_slowFrontMoveRate = 1f;
    [Designer] private float m_normalFrontMoveRate = 1f;
    [Designer] private float m_gateFrontMoveRate = 0.5f;
    [Designer] private bool m_isDropAllMoney = true;

    public float FrontMoveSpeed => m_frontMoveSpeed;
    public float SlideMoveSpeed => m_slideMoveSpeed;
    public float KeyboardSlideSpeed => m_keyboardSlideSpeed;
    public float SlowFrontMoveRate => m_slowFrontMoveRate;
    public float NormalFrontMoveRate => m_normalFrontMoveRate;
    public float GateFrontMoveRate => m_gateFrontMoveRate;
    public bool IsDropAllMoney => m_isDropAllMoney;
}
