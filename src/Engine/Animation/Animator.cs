namespace Strut.Engine;

/// <summary>
/// A character's animation state machine, reduced to what the game needs: it keeps time and
/// weights only; a pose component turns them into limb rotations.
/// <para>Each layer plays one state, or, during a cross-fade, fades from what it was playing
/// to a target over a fixed time. A cross-fade asked for during a frame begins at the
/// animator's next update (its late tick), and the last request for a layer in a frame wins.
/// Until the fade completes the layer's current state is the source and the target is its
/// next state; then the target becomes the current state. A cross-fade into the state already
/// playing restarts it from the offset, fading from the old playback. A cross-fade that
/// interrupts another fades from the blend on screen (older playbacks keep their share and
/// fade out together).</para>
/// <para>Per frame: pending requests are applied, then every playback and fade advances by
/// the frame time times <see cref="Speed"/>. Nothing is allocated per frame.</para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Playbacks one layer can blend at once (a fade interrupted twice still blends smoothly).</summary>
    public const int MAX_PLAYBACKS = 4;

    [Designer] public AnimatorController? Controller;

    private struct Playback
    {
        public AnimatorController.State State;
        public float Time;
        /// <summary>Share at the start of the running fade (older playbacks only).</summary>
        public float StartWeight;
    }

    private sealed class LayerRuntime
    {
        public readonly Playback[] Slots = new Playback[MAX_PLAYBACKS];
        public int Count;
        public bool Fading;
        public float FadeElapsed;
        public float FadeDuration;
        public float Weight;
        public bool HasPending;
        public AnimatorController.State? PendingState;
        public float PendingDuration;
        public float PendingOffset;
    }

    private LayerRuntime[] m_layers = Array.Empty<LayerRuntime>();
    private AnimatorController? m_builtFor;

    /// <summary>Playback speed of every layer (also scales fade times).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Whether the clips' root motion would move the node. The animator only records the flag.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Told after every update (one listener: the pose component).</summary>
    public IAnimatorListener? Listener { get; set; }

    /// <summary>Number of completed updates (handy for listeners and tests).</summary>
    public int UpdateCount { get; private set; }

    /// <summary>A stable id for a state or layer name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++) { h ^= name[i]; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- layers ----

    public int LayerCount { get { EnsureBuilt(); return m_layers.Length; } }

    public string GetLayerName(int layerIndex)
    {
        EnsureBuilt();
        return IsLayer(layerIndex) ? Controller!.Layers[layerIndex].Name : "";
    }

    /// <summary>Index of the layer with this name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBuilt();
        if (Controller == null) return -1;
        var layers = Controller.Layers;
        for (int i = 0; i < layers.Count; i++) if (layers[i].Name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layerIndex)
    {
        EnsureBuilt();
        return IsLayer(layerIndex) ? m_layers[layerIndex].Weight : 0f;
    }

    /// <summary>Sets a layer's weight (clamped to 0..1); an unknown index is ignored.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureBuilt();
        if (!IsLayer(layerIndex)) return;
        m_layers[layerIndex].Weight = float.IsNaN(weight) ? 0f : MathEx.Clamp01(weight);
    }

    /// <summary>Whether a layer (or, for a synced one, its source) holds the state.</summary>
    public bool HasState(int layerIndex, int stateHash)
    {
        EnsureBuilt();
        if (!IsLayer(layerIndex)) return false;
        return Controller!.Layers[SourceOf(layerIndex)].FindState(stateHash) != null;
    }

    // ---- requests ----

    /// <summary>
    /// Fades to a state over a fixed time in seconds, starting it at a time offset in seconds.
    /// With layer -1 the first layer that holds the state is used. The fade begins at the next update.
    /// Returns false (and logs a warning) when no layer holds the state.
    /// </summary>
    public bool CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
        => CrossFadeInFixedTime(StringToHash(stateName), fixedTransitionDuration, layer, fixedTimeOffset, stateName);

    public bool CrossFadeInFixedTime(int stateHash, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
        => CrossFadeInFixedTime(stateHash, fixedTransitionDuration, layer, fixedTimeOffset, null);

    /// <summary>Switches to a state at the next update without a fade.</summary>
    public bool Play(string stateName, int layer = -1, float fixedTime = 0f)
        => CrossFadeInFixedTime(StringToHash(stateName), 0f, layer, fixedTime, stateName);

    private bool CrossFadeInFixedTime(int stateHash, float duration, int layer, float offset, string? nameForLog)
    {
        EnsureBuilt();
        var state = FindTarget(stateHash, ref layer);
        if (state == null)
        {
            World.Log.Warning($"Animator on \"{Node.Name}\": no state \"{nameForLog ?? stateHash.ToString()}\"{(layer >= 0 ? $" on layer {layer}" : "")}");
            return false;
        }
        var l = m_layers[layer];
        l.HasPending = true;
        l.PendingState = state;
        l.PendingDuration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        l.PendingOffset = float.IsNaN(offset) || offset < 0f ? 0f : offset;
        return true;
    }

    private AnimatorController.State? FindTarget(int stateHash, ref int layer)
    {
        if (Controller == null) return null;
        var layers = Controller.Layers;
        if (layer >= 0)
            return layer < layers.Count && layers[layer].SyncedLayer < 0 ? layers[layer].FindState(stateHash) : null;
        for (int i = 0; i < layers.Count; i++)
        {
            if (layers[i].SyncedLayer >= 0) continue;
            var s = layers[i].FindState(stateHash);
            if (s != null) { layer = i; return s; }
        }
        return null;
    }

    // ---- reading ----

    /// <summary>The layer's current state: during a fade the source, otherwise what plays.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureBuilt();
        if (!IsLayer(layerIndex)) return default;
        var l = m_layers[SourceOf(layerIndex)];
        if (l.Count == 0) return default;
        int i = l.Fading ? l.Count - 2 : 0;
        return Info(l, i);
    }

    /// <summary>The target of the running fade, or an invalid info when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        EnsureBuilt();
        if (!IsLayer(layerIndex)) return default;
        var l = m_layers[SourceOf(layerIndex)];
        return l.Fading ? Info(l, l.Count - 1) : default;
    }

    public bool IsInTransition(int layerIndex)
    {
        EnsureBuilt();
        return IsLayer(layerIndex) && m_layers[SourceOf(layerIndex)].Fading;
    }

    /// <summary>Progress of the running fade from 0 to 1 (0 when none runs).</summary>
    public float GetTransitionProgress(int layerIndex)
    {
        EnsureBuilt();
        if (!IsLayer(layerIndex)) return 0f;
        var l = m_layers[SourceOf(layerIndex)];
        return l.Fading ? MathEx.Clamp01(l.FadeElapsed / l.FadeDuration) : 0f;
    }

    /// <summary>Number of playbacks blended on a layer (1 outside fades; a synced layer reports its source's).</summary>
    public int GetPlaybackCount(int layerIndex)
    {
        EnsureBuilt();
        return IsLayer(layerIndex) ? m_layers[SourceOf(layerIndex)].Count : 0;
    }

    /// <summary>One blended playback, oldest first; the last one is the fade's target.</summary>
    public AnimatorStateInfo GetPlayback(int layerIndex, int index)
    {
        EnsureBuilt();
        if (!IsLayer(layerIndex)) return default;
        var l = m_layers[SourceOf(layerIndex)];
        return (uint)index < (uint)l.Count ? Info(l, index) : default;
    }

    private static AnimatorStateInfo Info(LayerRuntime l, int i)
    {
        ref var p = ref l.Slots[i];
        return new AnimatorStateInfo(p.State, p.Time, WeightOf(l, i));
    }

    private static float WeightOf(LayerRuntime l, int i)
    {
        if (!l.Fading) return 1f;
        float t = MathEx.Clamp01(l.FadeElapsed / l.FadeDuration);
        return i == l.Count - 1 ? t : l.Slots[i].StartWeight * (1f - t);
    }

    // ---- the frame ----

    protected internal override void OnCreate() => EnsureBuilt();

    protected internal override void OnLateUpdate() => Advance(Time.DeltaTime);

    /// <summary>Applies pending requests, then advances every layer by dt times the speed.</summary>
    internal void Advance(float dt)
    {
        EnsureBuilt();
        float step = dt * Speed;
        if (float.IsNaN(step) || step < 0f) step = 0f;
        for (int i = 0; i < m_layers.Length; i++)
        {
            var l = m_layers[i];
            if (l.HasPending) Begin(l);
            for (int k = 0; k < l.Count; k++) l.Slots[k].Time += step;
            if (l.Fading)
            {
                l.FadeElapsed += step;
                if (l.FadeElapsed >= l.FadeDuration) Finish(l);
            }
        }
        UpdateCount++;
        Listener?.OnAnimatorUpdated(this);
    }

    private static void Begin(LayerRuntime l)
    {
        l.HasPending = false;
        var target = new Playback { State = l.PendingState!, Time = l.PendingOffset };
        l.PendingState = null;
        if (l.PendingDuration <= 0f || l.Count == 0)
        {
            l.Slots[0] = target;
            l.Count = 1;
            l.Fading = false;
            return;
        }
        // Freeze the shares on screen now; the new target fades in over all of them.
        if (l.Fading)
        {
            for (int k = 0; k < l.Count; k++) l.Slots[k].StartWeight = WeightOf(l, k);
        }
        else
        {
            l.Slots[0].StartWeight = 1f;
        }
        if (l.Count == MAX_PLAYBACKS) DropWeakest(l);
        l.Slots[l.Count++] = target;
        l.Fading = true;
        l.FadeElapsed = 0f;
        l.FadeDuration = l.PendingDuration;
    }

    private static void DropWeakest(LayerRuntime l)
    {
        int weakest = 0;
        for (int k = 1; k < l.Count; k++) if (l.Slots[k].StartWeight < l.Slots[weakest].StartWeight) weakest = k;
        float dropped = l.Slots[weakest].StartWeight;
        for (int k = weakest; k < l.Count - 1; k++) l.Slots[k] = l.Slots[k + 1];
        l.Count--;
        float rest = 1f - dropped;
        if (rest <= 1e-6f) { for (int k = 0; k < l.Count; k++) l.Slots[k].StartWeight = 1f / l.Count; return; }
        for (int k = 0; k < l.Count; k++) l.Slots[k].StartWeight /= rest;
    }

    private static void Finish(LayerRuntime l)
    {
        l.Slots[0] = l.Slots[l.Count - 1];
        l.Count = 1;
        l.Fading = false;
        l.FadeElapsed = 0f;
    }

    private bool IsLayer(int i) => (uint)i < (uint)m_layers.Length;

    private int SourceOf(int i)
    {
        int s = Controller!.Layers[i].SyncedLayer;
        return s >= 0 ? s : i;
    }

    /// <summary>Builds the run-time layers from the controller (again when the controller is replaced).</summary>
    private void EnsureBuilt()
    {
        if (m_builtFor == Controller && (Controller != null || m_layers.Length == 0)) return;
        m_builtFor = Controller;
        if (Controller == null) { m_layers = Array.Empty<LayerRuntime>(); return; }
        var defs = Controller.Layers;
        m_layers = new LayerRuntime[defs.Count];
        for (int i = 0; i < defs.Count; i++)
        {
            var l = new LayerRuntime { Weight = i == 0 ? 1f : MathEx.Clamp01(defs[i].DefaultWeight) };
            var d = defs[i].DefaultState;
            if (d != null) { l.Slots[0] = new Playback { State = d }; l.Count = 1; }
            m_layers[i] = l;
        }
    }
}
