using System.Collections;
using Strut.Engine;

/// <summary>
/// Asks a character's animator for one of a fixed set of named states. A repeated request for
/// the state last requested is ignored; a request can lock its state until its playback is
/// complete (then a callback runs and the state requested meanwhile starts); a request can
/// start after a delay. Requests while the node is inactive are dropped.
/// </summary>
public sealed class AnimController : Component
{
    public enum AnimState
    {
        None = 0,
        Idle = 1,
        FeelBlueIdle = 2,
        NormalIdle = 3,
        Move = 4,
        FeelBlueMove = 5,
        NormalMove = 6,
        Turn = 7,
        Cry = 8,
        Happy = 9,
        Max = 10,
    }

    public const float ANIM_SPEED_RAND_RANGE_MIN = 0.99f;
    public const float ANIM_SPEED_RAND_RANGE_MAX = 1.01f;
    /// <summary>Offered to callers as the transition from moving to standing.</summary>
    public const float MOVE_STOP_ANIM_TRANSITION = 0.5f;
    private const float RANDOM_START_OFFSET_MAX = 0.25f;

    [Designer] public Animator? m_animCompanion;
    private FrameTask? waitTask;
    private AnimState m_eStateCompleteWait = AnimState.None;
    private AnimState m_nextState = AnimState.None;
    private float m_nextStateTransitionDuration;
    private Action? callback_anim;

    private readonly string[] STATE_NAMES =
    {
        "None", "Idle", "FeelBlueIdle", "NormalIdle", "Move", "FeelBlueMove", "NormalMove", "Turn", "Cry", "Happy", "Max",
    };
    private readonly int[] m_stateHashes;

    public AnimController()
    {
        m_stateHashes = new int[STATE_NAMES.Length];
        for (int i = 0; i < STATE_NAMES.Length; i++) m_stateHashes[i] = Animator.StringToHash(STATE_NAMES[i]);
    }

    /// <summary>The state last started on the animator.</summary>
    public AnimState m_eAnimState { get; private set; } = AnimState.None;

    /// <summary>The animator state name a value plays.</summary>
    public string GetStateName(AnimState state) => STATE_NAMES[(int)state];

    public Animator? Animator => m_animCompanion;

    protected override void OnStart()
    {
        if (m_animCompanion != null) m_animCompanion.ApplyRootMotion = false;
    }

    protected override void OnUpdate() => AnimStateComplateCheck();

    public void SetAnimator(Animator animator) => m_animCompanion = animator;

    public void SetAnimationSpeed(float _speed)
    {
        if (m_animCompanion != null) m_animCompanion.Speed = _speed;
    }

    public void SetAnimationRandSpeed()
        => SetAnimationSpeed(World.GameRandom.Range(ANIM_SPEED_RAND_RANGE_MIN, ANIM_SPEED_RAND_RANGE_MAX));

    public void SetLayerWeight(int layerIndex, float weight) => m_animCompanion?.SetLayerWeight(layerIndex, weight);

    /// <summary>Sets the weight of a layer found by name; an unknown name is logged and changes nothing.</summary>
    public void SetLayerWeight(string layerName, float weight)
    {
        if (m_animCompanion == null) return;
        int index = m_animCompanion.GetLayerIndex(layerName);
        if (index < 0)
        {
            World.Log.Warning("Animator layer not found: " + layerName);
            return;
        }
        m_animCompanion.SetLayerWeight(index, weight);
    }

    public void SetAnimation(AnimState _animState, bool _isAnimCompleteStateLock, bool isForce, float _fixedTransitionDuration,
        Action? _callback, float _delay, bool randomStart, bool rootMotion)
    {
        if (_animState == AnimState.None)
        {
            m_nextState = AnimState.None;
            return;
        }
        if (!IsValid(_animState))
        {
            World.Log.Warning("AnimController: no such state " + (int)_animState);
            return;
        }
        if (m_animCompanion != null) m_animCompanion.ApplyRootMotion = rootMotion;
        if (!Node.ActiveInHierarchy) return;
        if (_animState == m_nextState && !isForce) return;
        m_nextState = _animState;
        if (m_eStateCompleteWait != AnimState.None && !isForce) return;
        if (waitTask != null)
        {
            StopTask(waitTask);
            waitTask = null;
        }
        if (_isAnimCompleteStateLock)
        {
            m_eStateCompleteWait = _animState;
            m_nextStateTransitionDuration = _fixedTransitionDuration;
            var pending = callback_anim;
            callback_anim = null;
            pending?.Invoke();
            callback_anim = _callback;
        }
        if (_delay == 0f)
        {
            StartState(_animState, _fixedTransitionDuration, randomStart);
        }
        else
        {
            waitTask = StartTask(AnimDelayWait(_animState, _fixedTransitionDuration, _delay, randomStart));
        }
    }

    private IEnumerator AnimDelayWait(AnimState _animState, float _fixedTransitionDuration, float _delay, bool randomStart)
    {
        yield return Wait.Seconds(_delay);
        StartState(_animState, _fixedTransitionDuration, randomStart);
    }

    private void StartState(AnimState state, float transition, bool randomStart)
    {
        m_eAnimState = state;
        if (m_animCompanion == null) return;
        if (randomStart)
            m_animCompanion.CrossFadeInFixedTime(m_stateHashes[(int)state], transition, 0, World.GameRandom.Range(0f, RANDOM_START_OFFSET_MAX));
        else
            m_animCompanion.CrossFadeInFixedTime(STATE_NAMES[(int)state], transition);
    }

    public void AnimStateComplateCheck()
    {
        if (m_eStateCompleteWait == AnimState.None) return;
        if (m_animCompanion == null) return;
        var info = m_animCompanion.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName(m_stateHashes[(int)m_eStateCompleteWait])) return;
        if (info.NormalizedTime < 1f - m_nextStateTransitionDuration) return;

        m_eStateCompleteWait = AnimState.None;
        // Cleared before it runs: a callback that takes a new lock must not find itself pending.
        var callback = callback_anim;
        callback_anim = null;
        callback?.Invoke();

        if (m_nextState != AnimState.None)
        {
            m_eAnimState = m_nextState;
            if (Node.ActiveInHierarchy) m_animCompanion.CrossFadeInFixedTime(STATE_NAMES[(int)m_nextState], m_nextStateTransitionDuration);
        }
    }

    private static bool IsValid(AnimState s) => s > AnimState.None && s < AnimState.Max;
}
