// STUB: owned by goalroad; replaced at merge.
using System.Numerics;
using Strut.Engine;

public class Goal : Component
{
    public void Initialize(float stageWidth) { }
    public void SetLocalPosition(Vector3 pos) => Node.LocalPosition = pos;
    public void StopGoalEffect() { }
}
