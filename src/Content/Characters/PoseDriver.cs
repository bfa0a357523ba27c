using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Characters;

/// <summary>
/// Turns the animator's playbacks into rotations of the named pivot nodes below its node.
/// After each animator update: the base layer's pose is the weighted sum of its playbacks'
/// poses (so cross-fades blend, also interrupted ones); each further layer's pose (its own
/// samplers where the set has them) is blended over it by the layer weight, which the driver
/// eases towards the animator's value so a costume change does not pop the gait.
/// </summary>
public sealed class PoseDriver : Component, IAnimatorListener
{
    [Designer] public Animator? m_animator;
    [Designer] public PoseSet? m_poseSet;
    /// <summary>How fast a shown layer weight follows the animator's, per second.</summary>
    [Designer] public float m_layerWeightSpeed = 2.5f;

    private readonly Node?[] m_pivots = new Node?[Pose.PIVOT_COUNT];
    private readonly Quaternion[] m_rest = new Quaternion[Pose.PIVOT_COUNT];
    private Vector3 m_hipsRest;
    private float[] m_shownWeights = Array.Empty<float>();
    private int[] m_layerHashes = Array.Empty<int>();
    private bool m_weightsShown;
    private Pose m_pose;

    /// <summary>The pose applied at the last animator update.</summary>
    public Pose CurrentPose => m_pose;

    /// <summary>The weight a layer is shown with now (eased towards the animator's).</summary>
    public float GetShownLayerWeight(int layer) => (uint)layer < (uint)m_shownWeights.Length ? m_shownWeights[layer] : 0f;

    public Node? GetPivot(string name)
    {
        int i = Array.IndexOf(Pose.PIVOT_NAMES, name);
        return i >= 0 ? m_pivots[i] : null;
    }

    protected override void OnCreate()
    {
        m_animator ??= Node.GetComponent<Animator>();
        for (int i = 0; i < Pose.PIVOT_COUNT; i++)
        {
            var n = Node.FindDeep(Pose.PIVOT_NAMES[i]);
            m_pivots[i] = n;
            m_rest[i] = n?.LocalRotation ?? Quaternion.Identity;
            if (i == 0 && n != null) m_hipsRest = n.LocalPosition;
        }
        if (m_animator != null)
        {
            m_animator.Listener = this;
            int layers = m_animator.LayerCount;
            m_shownWeights = new float[layers];
            m_layerHashes = new int[layers];
            for (int l = 0; l < layers; l++) m_layerHashes[l] = Animator.StringToHash(m_animator.GetLayerName(l));
        }
    }

    protected override void OnDestroyed()
    {
        if (m_animator != null && m_animator.Listener == this) m_animator.Listener = null;
    }

    public void OnAnimatorUpdated(Animator animator)
    {
        if (m_poseSet == null || !IsActiveAndEnabled) return;
        float dt = Time.DeltaTime;
        var pose = SampleLayer(animator, 0, false);
        for (int l = 1; l < m_shownWeights.Length; l++)
        {
            float target = animator.GetLayerWeight(l);
            float shown = m_weightsShown ? MoveTowards(m_shownWeights[l], target, m_layerWeightSpeed * dt) : target;
            m_shownWeights[l] = shown;
            if (shown <= 0f) continue;
            var layered = SampleLayer(animator, l, true);
            pose = Pose.Lerp(pose, layered, MathEx.SmoothStep01(shown));
        }
        if (m_shownWeights.Length > 0) m_shownWeights[0] = 1f;
        m_weightsShown = true;
        m_pose = pose;
        Apply(pose);
    }

    private Pose SampleLayer(Animator animator, int layer, bool layered)
    {
        var sum = new Pose();
        int count = animator.GetPlaybackCount(layer);
        float total = 0f;
        for (int i = 0; i < count; i++)
        {
            var info = animator.GetPlayback(layer, i);
            if (info.Weight <= 0f) continue;
            var sampler = layered ? m_poseSet!.FindLayered(m_layerHashes[layer], info.NameHash) : m_poseSet!.Find(info.NameHash);
            if (sampler == null) continue;
            float phase = info.Loop ? Frac(info.NormalizedTime) : MathEx.Clamp01(info.NormalizedTime);
            var p = new Pose();
            sampler(phase, info.Time, ref p);
            sum.Add(p, info.Weight);
            total += info.Weight;
        }
        if (total > 0f && MathF.Abs(total - 1f) > 1e-5f)
        {
            var n = new Pose();
            n.Add(sum, 1f / total);
            sum = n;
        }
        return sum;
    }

    private void Apply(in Pose pose)
    {
        for (int i = 0; i < Pose.PIVOT_COUNT; i++)
        {
            var n = m_pivots[i];
            if (n == null) continue;
            n.LocalRotation = m_rest[i] * MathEx.Euler(pose.Angles(i));
        }
        if (m_pivots[0] != null) m_pivots[0]!.LocalPosition = m_hipsRest + pose.HipsOffset;
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    private static float MoveTowards(float from, float to, float maxStep)
        => MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
