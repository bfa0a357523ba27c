namespace Strut.Engine;

/// <summary>Told when an animator has advanced its frame (the pose component listens).</summary>
public interface IAnimatorListener
{
    void OnAnimatorUpdated(Animator animator);
}
