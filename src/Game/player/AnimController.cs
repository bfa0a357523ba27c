// STUB: owned by animcam; replaced at merge.
using Strut.Engine;

public sealed class AnimController : Component
{
    public enum AnimState { None, Idle, FeelBlueIdle, NormalIdle, Move, FeelBlueMove, NormalMove, Turn, Cry, Happy, Max }

    public void SetAnimation(AnimState _animState, bool _isAnimCompleteStateLock, bool isForce, float _fixedTransitionDuration,
        Action? _callback, float _delay, bool randomStart, bool rootMotion) { }
}
