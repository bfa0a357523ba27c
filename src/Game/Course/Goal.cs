using System.Numerics;
using Strut.Engine;

/// <summary>
/// The goal at the end of the course: floor and stairs as wide as the lane, the waiting male,
/// the arrival area, the celebration effects, and the markers and overlook path the endings use.
/// A permanent object of the game scene: each stage build calls <see cref="Initialize"/> and
/// <see cref="SetLocalPosition"/>, each reset of a play <see cref="StopGoalEffect"/>.
/// </summary>
public sealed class Goal : Component
{

    [Designer] public ParticleSystem[] m_goalParticles = Array.Empty<ParticleSystem>();
    [Designer] public GoalArrivalArea? m_arrivalArea;
    [Designer] public Road? m_road;
    [Designer] public Road? m_stairs;
    [Designer] public MaleController? m_maleController;
    [Designer] public Node? m_girlStartPoint;
    [Designer] public Node? m_maleStartPoint;
    [Designer] public DollyPath? m_overlookDollyPath;
    [Designer] public Node? m_girlSuccessStartPoint;
    [Designer] public Node? m_girlSuccessEndPoint;
    [Designer] public Node? m_maleSuccessStartPoint;
    [Designer] public Node? m_maleSuccessEndPoint;
    [Designer] public Node? m_maleFailedEndPoint;

    /// <summary>The stage table row that placed the goal last (INT_INVALID before a build).</summary>
    public int RowId { get; set; } = GameDefine.INT_INVALID;

    public MaleController? MaleController => m_maleController;
    /// <summary>Where the girl is brought on arrival; her success walk starts here.</summary>
    public Node? GirlStartPoint => m_girlStartPoint;
    /// <summary>The male's waiting place and facing; his moves start here.</summary>
    public Node? MaleStartPoint => m_maleStartPoint;
    public DollyPath? OverlookDollyPath => m_overlookDollyPath;
    /// <summary>End of the girl's success walk.</summary>
    public Node? GirlSuccessStartPoint => m_girlSuccessStartPoint;
    public Node? GirlSuccessEndPoint => m_girlSuccessEndPoint;
    /// <summary>End of the male's success walk.</summary>
    public Node? MaleSuccessStartPoint => m_maleSuccessStartPoint;
    public Node? MaleSuccessEndPoint => m_maleSuccessEndPoint;
    /// <summary>End of the male's run-away.</summary>
    public Node? MaleFailedEndPoint => m_maleFailedEndPoint;

    /// <summary>Prepares the goal for a new stage: sizes it to the lane and puts the male back, idle.</summary>
    public void Initialize(float stageWidth)
    {
        m_arrivalArea!.Initialize(this);
        m_road!.SetScale(new Vector3(stageWidth, 1f, 4f));
        m_stairs!.SetScale(new Vector3(stageWidth, 1f, 1f));
        m_maleController!.SetAnimation(AnimController.AnimState.Idle, null);
        m_maleController.SetPosition(m_maleStartPoint!.Position);
        m_maleController.SetRotation(m_maleStartPoint.Rotation);
    }

    public void SetLocalPosition(Vector3 pos) => Node.LocalPosition = pos;

    public void PlayGoalEffect()
    {
        var effects = m_goalParticles;
        for (int i = 0; i < effects.Length; i++)
            if (Liveness.IsAlive(effects[i])) effects[i].Play();
    }

    /// <summary>Stops every effect and clears what it has emitted, so nothing stays on screen.</summary>
    public void StopGoalEffect()
    {
        var effects = m_goalParticles;
        for (int i = 0; i < effects.Length; i++)
        {
            if (!Liveness.IsAlive(effects[i])) continue;
            effects[i].Stop();
            effects[i].Clear();
        }
    }
}
