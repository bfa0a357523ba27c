namespace Strut.Content.Characters;

/// <summary>
/// The poses of one character: a sampler per animator state, and per extra animator layer the
/// samplers that replace them under that layer's weight (a state without one keeps its base pose).
/// Built once in code and shared; read-only afterwards.
/// </summary>
public sealed class PoseSet
{
    private readonly Dictionary<int, PoseSampler> m_base = new();
    private readonly Dictionary<long, PoseSampler> m_layered = new();

    public PoseSet Add(string stateName, PoseSampler sampler)
    {
        m_base[Strut.Engine.Animator.StringToHash(stateName)] = sampler;
        return this;
    }

    public PoseSet AddLayered(string layerName, string stateName, PoseSampler sampler)
    {
        m_layered[Key(Strut.Engine.Animator.StringToHash(layerName), Strut.Engine.Animator.StringToHash(stateName))] = sampler;
        return this;
    }

    public bool HasState(string stateName) => m_base.ContainsKey(Strut.Engine.Animator.StringToHash(stateName));

    public PoseSampler? Find(int stateHash) => m_base.TryGetValue(stateHash, out var s) ? s : null;

    public PoseSampler? FindLayered(int layerHash, int stateHash)
        => m_layered.TryGetValue(Key(layerHash, stateHash), out var s) ? s : Find(stateHash);

    public bool HasLayer(int layerHash)
    {
        foreach (var k in m_layered.Keys) if ((int)(k >> 32) == layerHash) return true;
        return false;
    }

    private static long Key(int layer, int state) => ((long)layer << 32) | (uint)state;
}
