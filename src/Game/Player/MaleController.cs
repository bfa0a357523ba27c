using System.Collections;
using System.Numerics;
using Strut.Engine;

/// <summary>
/// The male character waiting at the goal. No behaviour of its own: the goal places him and the
/// ending sequences animate and move him through these calls. The timed moves are returned as
/// routines that are not running yet; the caller starts them or waits on them.
/// </summary>
public sealed class MaleController : Component
{
    [Designer] public Node? m_myTransform;
    [Designer] public AnimController? m_animController;

    private const float ANIM_TRANSITION = 0.1f;

    public void SetPosition(Vector3 pos) { if (m_myTransform != null) m_myTransform.Position = pos; }

    public Vector3 GetPosition() => m_myTransform?.Position ?? Vector3.Zero;

    public void SetRotation(Quaternion rotation) { if (m_myTransform != null) m_myTransform.Rotation = rotation; }

    public Quaternion GetRotation() => m_myTransform?.Rotation ?? Quaternion.Identity;

    /// <summary>No lock is asked for, so the callback never runs (every caller passes none).</summary>
    public void SetAnimation(AnimController.AnimState animState, Action? callback)
        => m_animController?.SetAnimation(animState, false, false, ANIM_TRANSITION, callback, 0f, false, false);

    /// <summary>Waits delay seconds, moves the world position linearly over time seconds, then calls onComplete one frame after arrival.</summary>
    public IEnumerator MovePositionAsync(Vector3 startPos, Vector3 endPos, float time, float delay, Action? onComplete)
        => TimedMove.Run(World.Time, time, delay, rate => SetPosition(TimedMove.Position(startPos, endPos, rate)), onComplete);

    /// <summary>The same shape as <see cref="MovePositionAsync"/> for the world rotation (normalised linear interpolation).</summary>
    public IEnumerator MoveRotationAsync(Quaternion startRot, Quaternion endRot, float time, float delay, Action? onComplete)
        => TimedMove.Run(World.Time, time, delay, rate => SetRotation(MathEx.Nlerp(startRot, endRot, rate)), onComplete);
}
