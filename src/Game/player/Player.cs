// STUB: owned by spine; replaced at merge.
using Strut.Engine;

public partial class Player : Component
{
    public bool IsGameStart { get; private set; }
    public bool IsGoalArraival { get; private set; }

    public void SetGameStart() => IsGameStart = true;

    public void OnHitGoalArrivalAreaAction(Goal goal)
    {
        if (!IsGameStart) return;
        IsGoalArraival = true;
    }
}
