using Strut.Content.Art;
using Strut.Engine;

namespace Strut.Content.Hud;

/// <summary>Feeds the counter board the number of money pieces the girl carries and shows it only while she carries some.</summary>
public sealed class CarriedMoneyBoard : Component
{
    public const float SHOW_TIME = 0.25f;
    public const float HIDE_TIME = 0.5f;

    [Designer] internal Player? m_player;
    [Designer] internal CounterBoard? m_board;
    private int m_shown = -1;
    private bool m_visible;

    protected override void OnUpdate()
    {
        if (!m_player.IsAlive() || !m_board.IsAlive()) return;
        int count = m_player!.HaveMoneyList.Count;
        if (count == m_shown) return;
        if (m_shown < 0) m_board!.SetAgeNumImmediately(count);
        else m_board!.SetAge(count);
        m_shown = count;
        bool visible = count > 0;
        if (visible == m_visible) return;
        m_visible = visible;
        if (visible) m_board.Show(SHOW_TIME);
        else m_board.Hide(HIDE_TIME);
    }
}
