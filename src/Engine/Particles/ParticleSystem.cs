using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// A particle effect simulated in the engine with the world's effect random source (so what is
/// drawn never changes what happens, and a seed replays the same sparkles).
/// <para>Cycle: <see cref="Play"/> starts an emission cycle of <see cref="Duration"/> seconds
/// (emission rate plus bursts at their cycle times); a looping system starts the next cycle, a
/// one-shot one stops emitting and counts as playing until its last particle dies.
/// <see cref="Stop"/> stops emitting and lets live particles finish; <see cref="Clear"/> removes
/// them. It simulates in its late tick while its node is active; the window draws
/// <see cref="Particles"/> (world space) as camera-facing quads. Nothing is allocated per frame.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float GRAVITY = 9.81f;
    /// <summary>Under the reduced-motion assist bursts and emission are this many times smaller.</summary>
    public const int REDUCED_SHARE = 3;

    [Designer] public float Duration = 1f;
    [Designer] public bool Looping = true;
    /// <summary>Start playing each time the node becomes active.</summary>
    [Designer] public bool PlayOnAwake;
    [Designer] public int MaxParticles = 200;
    [Designer] public float EmissionRate = 10f;
    /// <summary>Confetti and fireworks: not played at all under the reduced-motion assist.</summary>
    [Designer] public bool IsCelebration;
    [Designer] public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();
    [Designer] public ParticleRange StartLifetime = new(1f);
    [Designer] public ParticleRange StartSpeed = new(1f);
    [Designer] public ParticleRange StartSize = new(0.1f);
    [Designer] public ParticleRange StartRotation = new(0f);
    /// <summary>Roll speed in degrees per second.</summary>
    [Designer] public ParticleRange RotationSpeed = new(0f);
    [Designer] public Color StartColor = Color.White;
    /// <summary>With <see cref="RandomStartColor"/>, each particle picks a colour between the two.</summary>
    [Designer] public Color StartColorB = Color.White;
    [Designer] public bool RandomStartColor;
    /// <summary>Colour is multiplied from white at birth to this tint at death (alpha 0 fades out).</summary>
    [Designer] public Color EndTint = Color.White;
    /// <summary>Size is multiplied from 1 at birth to this at death.</summary>
    [Designer] public float EndSizeScale = 1f;
    /// <summary>Multiple of the world's gravity (9.81 down).</summary>
    [Designer] public float GravityModifier;
    /// <summary>Share of speed lost per second.</summary>
    [Designer] public float Drag;
    [Designer] public ParticleShape Shape = ParticleShape.Point;
    [Designer] public float ShapeRadius = 0.5f;
    [Designer] public float ShapeAngle = 25f;
    [Designer] public Vector3 ShapeBoxSize = Vector3.One;
    [Designer] public ParticleSpace SimulationSpace = ParticleSpace.Local;
    /// <summary>
    /// Out of the camera's sight (<see cref="Dormancy"/>) the system is not simulated: its
    /// particles are dropped, it sleeps, and on waking its cycle clock catches up without emitting
    /// (a looping cycle wraps, a one-shot one ends and stops playing), so it costs nothing there. For effects nothing
    /// waits on, such as a pickup's glitter; it draws from the effect random source only while seen.
    /// </summary>
    [Designer] public bool SleepsOutOfSight;

    private struct Sim
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float RotationSpeed;
        public Color Color;
    }

    private Sim[] m_sim = Array.Empty<Sim>();
    private Particle[] m_view = Array.Empty<Particle>();
    private int m_count;
    private bool m_emitting;
    private bool m_playing;
    private float m_cycleTime;
    private float m_emitCarry;
    private int m_nextBurst;

    /// <summary>Playing from <see cref="Play"/> until <see cref="Stop"/>, or, for a one-shot system, until its cycle has ended and its last particle died.</summary>
    public bool IsPlaying => m_playing;
    /// <summary>Emitting new particles now.</summary>
    public bool IsEmitting => m_emitting;
    /// <summary>Playing or still showing particles.</summary>
    public bool HasLife => m_playing || m_count > 0;
    public int ParticleCount => m_count;

    /// <summary>The live particles in world space, as of the last simulation step.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (m_viewStale) BuildView();
            return new(m_view, 0, m_count);
        }
    }

    /// <summary>Starts emitting from the beginning of a cycle; no effect while already playing.</summary>
    public void Play()
    {
        if (m_playing) return;
        if (IsCelebration && World.Settings.ReducedMotion) return;
        SortBursts();
        // Sized now, not at the first seen frame: a system that starts out of sight must not allocate mid-play.
        EnsureBuffers();
        m_playing = true;
        m_emitting = true;
        m_cycleTime = 0f;
        m_emitCarry = 0f;
        m_nextBurst = 0;
    }

    private static readonly Comparison<ParticleBurst> s_byTime = static (a, b) => a.Time.CompareTo(b.Time);

    private void SortBursts()
    {
        for (int i = 1; i < Bursts.Length; i++)
            if (Bursts[i].Time < Bursts[i - 1].Time) { Array.Sort(Bursts, s_byTime); return; }
    }

    /// <summary>Stops emitting; particles alive now live out their time.</summary>
    public void Stop()
    {
        m_playing = false;
        m_emitting = false;
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear() => m_count = 0;

    /// <summary>Emits a number of particles at once (capped by <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        EnsureBuffers();
        for (int i = 0; i < count && m_count < m_sim.Length; i++) Spawn();
        RefreshView();
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake) { Stop(); Play(); }
    }

    // Far, its tick only runs the cycle clock on unseen, which the slept time does as well.
    protected internal override bool SleepsUnseenFromStart => SleepsOutOfSight;

    protected internal override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        float slept = TakeSleptTime();
        if (slept > 0f) PassUnseen(slept);
        if (SleepsOutOfSight && World.Dormancy.IsFar(Node.Position))
        {
            PassUnseen(dt);
            SleepOutOfSight();
        }
        else Simulate(dt);
    }

    /// <summary>A step out of sight: no particles, the cycle clock runs on without emitting.</summary>
    private void PassUnseen(float dt)
    {
        m_count = 0;
        if (!m_emitting || !(dt > 0f)) { if (!m_emitting) m_playing = false; return; }
        float duration = Duration > 1e-3f ? Duration : 1e-3f;
        m_cycleTime += dt;
        if (m_cycleTime < duration) return;
        if (Looping)
        {
            m_cycleTime %= duration;
            m_nextBurst = 0;
            m_emitCarry = 0f;
            // Bursts of the new cycle that are already past are missed with the rest.
            while (m_nextBurst < Bursts.Length && Bursts[m_nextBurst].Time <= m_cycleTime) m_nextBurst++;
        }
        else
        {
            m_emitting = false;
            m_playing = false;
        }
    }

    /// <summary>Advances the effect by dt seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (!m_playing && m_count == 0) return;
        EnsureBuffers();
        if (dt > 0f && !float.IsNaN(dt))
        {
            Move(dt);
            if (m_emitting) Emission(dt);
            if (m_playing && !m_emitting && m_count == 0) m_playing = false;
        }
        RefreshView();
    }

    private void Move(float dt)
    {
        var gravity = new Vector3(0f, -GRAVITY * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Node.Rotation));
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < m_count)
        {
            ref var p = ref m_sim[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                m_sim[i] = m_sim[--m_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            i++;
        }
    }

    private void Emission(float dt)
    {
        float duration = Duration > 1e-3f ? Duration : 1e-3f;
        float rate = EmissionRate > 0f ? EmissionRate : 0f;
        if (World.Settings.ReducedMotion) rate /= REDUCED_SHARE;
        float left = dt;
        for (int guard = 0; left > 0f && m_emitting && guard < 64; guard++)
        {
            float span = MathF.Min(left, duration - m_cycleTime);
            if (span < 0f) span = 0f;
            m_cycleTime += span;
            left -= span;

            m_emitCarry += rate * span;
            int n = (int)m_emitCarry;
            m_emitCarry -= n;
            for (int k = 0; k < n; k++) Spawn();
            FireBursts();

            if (m_cycleTime >= duration)
            {
                if (Looping) { m_cycleTime = 0f; m_nextBurst = 0; FireBursts(); }
                else m_emitting = false;
            }
        }
    }

    private void FireBursts()
    {
        var bursts = Bursts;
        while (m_nextBurst < bursts.Length && bursts[m_nextBurst].Time <= m_cycleTime)
        {
            int count = bursts[m_nextBurst].Count;
            if (World.Settings.ReducedMotion) count = (count + REDUCED_SHARE - 1) / REDUCED_SHARE;
            for (int k = 0; k < count; k++) Spawn();
            m_nextBurst++;
        }
    }

    private void Spawn()
    {
        if (m_count >= m_sim.Length) return;
        var rng = World.EffectRandom;
        SampleShape(rng, out var pos, out var dir);
        var vel = dir * StartSpeed.Sample(rng);
        if (SimulationSpace == ParticleSpace.World)
        {
            pos = Node.TransformPoint(pos);
            vel = Vector3.Transform(vel, Node.Rotation);
        }
        var color = StartColor;
        if (RandomStartColor) color = Color.Lerp(StartColor, StartColorB, rng.Value());
        float life = StartLifetime.Sample(rng);
        m_sim[m_count++] = new Sim
        {
            Position = pos,
            Velocity = vel,
            Age = 0f,
            Lifetime = life > 1e-3f ? life : 1e-3f,
            Size = StartSize.Sample(rng),
            Rotation = StartRotation.Sample(rng),
            RotationSpeed = RotationSpeed.Sample(rng),
            Color = color,
        };
    }

    private void SampleShape(SeededRandom rng, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                dir = UnitVector(rng);
                if (Shape == ParticleShape.Hemisphere && dir.Y < 0f) dir.Y = -dir.Y;
                pos = dir * (ShapeRadius * MathF.Cbrt(rng.Value()));
                break;
            }
            case ParticleShape.Cone:
            {
                float a = rng.Range(0f, MathF.PI * 2f);
                float r = ShapeRadius * MathF.Sqrt(rng.Value());
                pos = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                float tilt = rng.Range(0f, ShapeAngle) * MathEx.DEG_TO_RAD;
                float b = rng.Range(0f, MathF.PI * 2f);
                dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(b), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(b));
                break;
            }
            case ParticleShape.Box:
                pos = new Vector3(rng.Range(-0.5f, 0.5f) * ShapeBoxSize.X, rng.Range(-0.5f, 0.5f) * ShapeBoxSize.Y, rng.Range(-0.5f, 0.5f) * ShapeBoxSize.Z);
                dir = Vector3.UnitY;
                break;
            default:
                pos = Vector3.Zero;
                dir = UnitVector(rng);
                break;
        }
    }

    private static Vector3 UnitVector(SeededRandom rng)
    {
        float z = rng.Range(-1f, 1f);
        float a = rng.Range(0f, MathF.PI * 2f);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
    }

    // The placement the view is built with, taken at the step; the view itself is built when
    // first read, so a frame nobody draws (a far effect, a headless run) never pays for it.
    private Matrix4x4 m_viewMatrix = Matrix4x4.Identity;
    private float m_viewScale = 1f;
    private bool m_viewLocal;
    private bool m_viewStale;

    private void RefreshView()
    {
        if (m_count == 0) { m_viewStale = false; return; }
        m_viewLocal = SimulationSpace == ParticleSpace.Local;
        if (m_viewLocal)
        {
            m_viewMatrix = Node.WorldMatrix;
            m_viewScale = MathF.Abs(Node.LossyScale.Y);
        }
        m_viewStale = true;
    }

    private void BuildView()
    {
        m_viewStale = false;
        bool local = m_viewLocal;
        var m = m_viewMatrix;
        float scale = local ? m_viewScale : 1f;
        for (int i = 0; i < m_count; i++)
        {
            ref var p = ref m_sim[i];
            float t = p.Age / p.Lifetime;
            ref var v = ref m_view[i];
            v.Position = local ? Vector3.Transform(p.Position, m) : p.Position;
            v.Size = p.Size * (1f + (EndSizeScale - 1f) * t) * scale;
            v.Color = p.Color * Color.Lerp(Color.White, EndTint, t);
            v.Rotation = p.Rotation;
        }
    }

    /// <summary>Sizes the buffers now, for a system first played in the middle of a run.</summary>
    public void Prepare() => EnsureBuffers();

    private void EnsureBuffers()
    {
        int max = MaxParticles > 0 ? MaxParticles : 0;
        if (m_sim.Length == max) return;
        Array.Resize(ref m_sim, max);
        Array.Resize(ref m_view, max);
        if (m_count > max) m_count = max;
    }
}
