// STUB: owned by animcam; replaced at merge.
using Strut.Engine;

public class AnimController : Component
{
    public enum AnimState { None, Idle, FeelBlueIdle, NormalIdle, Move, FeelBlueMove, NormalMove, Turn, Cry, Happy, Max }

    public AnimState m_eAnimState { get; private set; }

    public void SetAnimation(AnimState _animState, bool _isAnimCompleteStateLock, bool isForce, float _fixedTransitionDuration,
        Action? _callback, float _delay, bool randomStart, bool rootMotion)
    {
        if (_animState != AnimState.None) m_eAnimState = _animState;
    }
}
