using Strut.Engine;

/// <summary>The trigger box at the goal: every entry of the girl reports the goal to her.</summary>
public sealed class GoalArrivalArea : Component, IHitObject
{
    [Designer] public Volume? m_collider;
    private Goal? m_goal;

    public Goal? Goal => m_goal;

    public void Initialize(Goal goal) => m_goal = goal;

    public void OnHitAction(Player player)
    {
        if (!m_goal.IsAlive())
        {
            World.Log.Warning($"GoalArrivalArea on \"{Node.Name}\" was touched before its goal was initialised");
            return;
        }
        player.OnHitGoalArrivalAreaAction(m_goal!);
    }
}
