namespace Strut.Engine;

/// <summary>
/// The designers' description of a character's animation: layers, and on each layer the
/// states by name with their clip length and loop flag. Shared by every animator that uses it
/// (template copies keep the reference); it holds no run-time state.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>One named state of a layer.</summary>
    public sealed class State
    {
        internal State(string name, float length, bool loop)
        {
            Name = name;
            NameHash = Animator.StringToHash(name);
            Length = length > 1e-4f ? length : 1e-4f;
            Loop = loop;
        }

        public string Name { get; }
        public int NameHash { get; }
        /// <summary>Clip length in seconds (normalised time 1 = one playback).</summary>
        public float Length { get; }
        public bool Loop { get; }
    }

    /// <summary>
    /// One layer. A synced layer has no states of its own: it mirrors the playback of its source
    /// layer, so a pose component can show a variant of the same motion under its weight.
    /// </summary>
    public sealed class Layer
    {
        internal readonly List<State> m_states = new();

        internal Layer(string name, float defaultWeight, int syncedLayer)
        {
            Name = name;
            DefaultWeight = defaultWeight;
            SyncedLayer = syncedLayer;
        }

        public string Name { get; }
        public float DefaultWeight { get; }
        /// <summary>Index of the mirrored layer, or -1.</summary>
        public int SyncedLayer { get; }
        public IReadOnlyList<State> States => m_states;

        /// <summary>The state that plays when the animator starts (the first one added).</summary>
        public State? DefaultState => m_states.Count > 0 ? m_states[0] : null;

        public State? FindState(int nameHash)
        {
            for (int i = 0; i < m_states.Count; i++)
                if (m_states[i].NameHash == nameHash) return m_states[i];
            return null;
        }
    }

    private readonly List<Layer> m_layers = new();

    public IReadOnlyList<Layer> Layers => m_layers;

    /// <summary>Adds a layer with states of its own and returns its index. The first layer is the base.</summary>
    public int AddLayer(string name, float defaultWeight = 1f)
    {
        m_layers.Add(new Layer(name, defaultWeight, -1));
        return m_layers.Count - 1;
    }

    /// <summary>Adds a layer that mirrors the playback of an existing layer.</summary>
    public int AddSyncedLayer(string name, int sourceLayer, float defaultWeight = 0f)
    {
        if (sourceLayer < 0 || sourceLayer >= m_layers.Count || m_layers[sourceLayer].SyncedLayer >= 0)
            throw new ArgumentOutOfRangeException(nameof(sourceLayer), "a synced layer mirrors an existing layer with states");
        m_layers.Add(new Layer(name, defaultWeight, sourceLayer));
        return m_layers.Count - 1;
    }

    /// <summary>Adds a state to a layer (the base layer is created when none exists yet).</summary>
    public State AddState(string name, float length, bool loop, int layer = 0)
    {
        if (m_layers.Count == 0 && layer == 0) AddLayer("Base Layer");
        if (layer < 0 || layer >= m_layers.Count) throw new ArgumentOutOfRangeException(nameof(layer));
        var l = m_layers[layer];
        if (l.SyncedLayer >= 0) throw new InvalidOperationException($"layer \"{l.Name}\" is synced and has no states of its own");
        if (l.FindState(Animator.StringToHash(name)) != null) throw new InvalidOperationException($"state \"{name}\" exists twice on layer \"{l.Name}\"");
        var s = new State(name, length, loop);
        l.m_states.Add(s);
        return s;
    }
}
