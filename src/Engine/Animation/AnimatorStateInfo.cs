namespace Strut.Engine;

/// <summary>What a pose component or a controller reads about one playback of a layer.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorController.State? state, float time, float weight)
    {
        State = state;
        Time = time;
        Weight = weight;
    }

    /// <summary>The state played (null: none, e.g. no transition running).</summary>
    public AnimatorController.State? State { get; }
    public bool IsValid => State != null;
    public string Name => State?.Name ?? "";
    public int NameHash => State?.NameHash ?? 0;
    public float Length => State?.Length ?? 0f;
    public bool Loop => State?.Loop ?? false;
    /// <summary>Seconds played since the state started (from its start offset). Keeps growing past the clip's end.</summary>
    public float Time { get; }
    /// <summary>Time over clip length: 1.0 is one full playback, 2.0 two loops (also for clips that do not loop).</summary>
    public float NormalizedTime => State == null ? 0f : Time / State.Length;
    /// <summary>Share of this playback in its layer's pose (the weights of a layer sum to 1).</summary>
    public float Weight { get; }

    public bool IsName(string name) => State != null && State.NameHash == Animator.StringToHash(name);
    public bool IsName(int nameHash) => State != null && State.NameHash == nameHash;
}
