// STUB: owned by animcam; replaced at merge.
using System.Numerics;
using Strut.Engine;

public class MaleController : Component
{
    [Designer] public Node? m_myTransform;
    [Designer] public AnimController? m_animController;

    /// <summary>
    /// Position and rotation go through m_myTransform, not the component's own Node, so it must be
    /// assigned before any of these four methods is called.
    /// </summary>
    public void SetPosition(Vector3 pos) => m_myTransform!.Position = pos;
    public Vector3 GetPosition() => m_myTransform!.Position;
    public void SetRotation(Quaternion rotation) => m_myTransform!.Rotation = rotation;
    public Quaternion GetRotation() => m_myTransform!.Rotation;

    /// <summary>
    /// Needs m_animController assigned; callback may be null.
    /// </summary>
    public void SetAnimation(AnimController.AnimState animState, Action? callback)
        => m_animController!.SetAnimation(animState, false, false, 0.1f, callback, 0f, false, false);
}
