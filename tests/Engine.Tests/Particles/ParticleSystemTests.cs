/*
 * Drives a particle system through its life in a small world: playing, stopping, clearing, bursts,
 * looping, the cap on live particles and the node's activation. Setup builds the scene and runs
 * one step; a test then calls Play or Emit and advances the world by fixed steps. The expected
 * counts follow from the emission rate, the burst times and the lifetime, taken at 60 steps a
 * second. Other tests compare whole runs, to show that a seed repeats an effect and that effects
 * leave the game's random source alone.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The configure callback runs after the defaults, so it overrides them, and before the first
    /// step, so the component starts with its final settings.
    /// </summary>
    private static (World w, ParticleSystem ps) Setup(Action<ParticleSystem>? configure = null, int seed = 1)
    {
        ParticleSystem? ps = null;
        var w = TestWorlds.WithScene(world =>
        {
            ps = world.CreateNode("Effect").AddComponent<ParticleSystem>();
            ps.EmissionRate = 30f;
            ps.StartLifetime = new ParticleRange(0.5f);
            ps.StartSpeed = new ParticleRange(1f, 2f);
            ps.StartSize = new ParticleRange(0.1f, 0.2f);
            configure?.Invoke(ps);
        }, seed);
        w.Steps(1);
        return (w, ps!);
    }

    [Fact]
    public void NothingPlaysUntilPlayAndStopLetsLiveParticlesFinish()
    {
        var (w, ps) = Setup();
        w.Steps(30);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        Assert.True(ps.IsPlaying);
        w.Steps(15);
        int live = ps.ParticleCount;
        Assert.InRange(live, 6, 8); // 30 per second for a quarter of a second
        ps.Stop();
        // No longer playing although particles are still alive; HasLife below is what tells that
        // they are.
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        w.Steps(1);
        Assert.True(ps.ParticleCount <= live);
        Assert.True(ps.HasLife);
        // 40 steps are 0.67 s, more than the lifetime of 0.5 s, and nothing new is emitted.
        w.Steps(40); // past their lifetime
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.HasLife);
    }

    [Fact]
    public void APreparedSystemPlaysWithoutAllocating()
    {
        var (w, ps) = Setup(p => p.MaxParticles = 64);
        // Must come before the count is taken: memory it sets aside is not charged to Play.
        ps.Prepare();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        // Measured before the steps, so the claim covers the call to Play and not the simulation.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        w.Steps(15);
        Assert.Equal(0, allocated);
        Assert.InRange(ps.ParticleCount, 6, 8);
    }

    [Fact]
    public void ClearRemovesTheLiveParticlesAndEmissionGoesOn()
    {
        var (w, ps) = Setup();
        ps.Play();
        w.Steps(20);
        Assert.True(ps.ParticleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // The readable particles must be empty at once, without a step in between.
        Assert.Equal(0, ps.Particles.Length);
        Assert.True(ps.IsPlaying);
        w.Steps(10);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void AOneShotBurstPlaysUntilItsLastParticleDies()
    {
        var (w, ps) = Setup(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.EmissionRate = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 25) };
            p.StartLifetime = new ParticleRange(0.5f);
        });
        ps.Play();
        // A burst at time 0 fires in the first step after Play.
        w.Steps(1);
        Assert.Equal(25, ps.ParticleCount);
        // 16 steps are 0.27 s, past the cycle of 0.2 s but short of the lifetime of 0.5 s; the 30
        // steps after that pass the lifetime.
        w.Steps(15); // the cycle is over, particles still fly
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        w.Steps(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void LoopingBurstsFireOncePerCycleAndTheCapHolds()
    {
        var (w, ps) = Setup(p =>
        {
            p.Duration = 0.5f;
            p.EmissionRate = 0f;
            p.Bursts = new[] { new ParticleBurst(0.25f, 4), new ParticleBurst(0f, 3) }; // unsorted on purpose
            // Far longer than the test runs, so no particle dies and the counts below just add up.
            p.StartLifetime = new ParticleRange(10f);
            p.MaxParticles = 16;
        });
        ps.Play();
        w.Steps(1);
        Assert.Equal(3, ps.ParticleCount);
        // Step 16 passes 0.25 s, so the second burst adds its 4 to the 3.
        w.Steps(15); // 0.2667 s
        Assert.Equal(7, ps.ParticleCount);
        // Step 31 is at 0.517 s; the cycle of 0.5 s has begun again and its burst at 0 adds 3.
        w.Steps(15); // into the second cycle
        Assert.Equal(10, ps.ParticleCount);
        // The burst at 0.75 s brings 14, and of the 3 due at 1 s two fit under the cap of 16.
        w.Steps(120);
        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndAnotherSeedOthers()
    {
        static List<Particle> Run(int seed)
        {
            // The cone and the random colour make the start values depend on random draws, so that
            // a seed has something to change.
            var (w, ps) = Setup(p => { p.Shape = ParticleShape.Cone; p.RandomStartColor = true; p.StartColorB = Color.Red; }, seed);
            ps.Play();
            w.Steps(20);
            // Copied out, because the run's world and its particles are not kept.
            return ps.Particles.ToArray().ToList();
        }
        var a = Run(5);
        var b = Run(5);
        var c = Run(6);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Position, b[i].Position);
            Assert.Equal(a[i].Size, b[i].Size);
            Assert.Equal(a[i].Color, b[i].Color);
        }
        Assert.NotEqual(a[0].Position, c[0].Position);
    }

    [Fact]
    public void EffectsDrawFromTheEffectSourceOnly()
    {
        var (w, ps) = Setup();
        // The first value that a source with the game's seed gives. If the effect had drawn from
        // the game's source, its next value would be a later one.
        float before = new SeededRandom(w.GameRandom.Seed).Value();
        ps.Play();
        w.Steps(10);
        Assert.Equal(before, w.GameRandom.Value());
    }

    [Theory]
    [InlineData(ParticleSpace.Local, true)]
    [InlineData(ParticleSpace.World, false)]
    public void LocalParticlesMoveWithTheNodeAndWorldParticlesStay(ParticleSpace space, bool follows)
    {
        var (w, ps) = Setup(p =>
        {
            p.SimulationSpace = space;
            p.StartSpeed = new ParticleRange(0f);
            p.EmissionRate = 0f;
            p.StartLifetime = new ParticleRange(5f);
        });
        // Emit makes particles without Play; with no speed and no emission, the node's move is
        // what can shift this one.
        ps.Emit(1);
        Assert.Equal(Vector3.Zero, ps.Particles[0].Position);
        ps.Node.Position = new Vector3(3, 0, 0);
        w.Steps(1);
        Assert.Equal(follows ? 3f : 0f, ps.Particles[0].Position.X, 5);
    }

    [Fact]
    public void GravityPullsDownAndTheTintFadesOverTheLifetime()
    {
        var (w, ps) = Setup(p =>
        {
            p.StartSpeed = new ParticleRange(0f);
            p.GravityModifier = 1f;
            p.EmissionRate = 0f;
            p.StartLifetime = new ParticleRange(1f);
            p.EndTint = new Color(1, 1, 1, 0);
            p.EndSizeScale = 0f;
            p.StartSize = new ParticleRange(0.4f);
        });
        ps.Emit(1);
        // 30 steps are half of the lifetime of 1 s, so the alpha going from 1 to 0 is near 0.5 and
        // the size going from 0.4 to 0 is near 0.2.
        w.Steps(30);
        var p0 = ps.Particles[0];
        Assert.True(p0.Position.Y < -0.5f);
        Assert.InRange(p0.Color.A, 0.45f, 0.55f);
        Assert.InRange(p0.Size, 0.18f, 0.22f);
    }

    [Fact]
    public void PlayOnAwakeStartsEachTimeTheNodeBecomesActive()
    {
        var (w, ps) = Setup(p => p.PlayOnAwake = true);
        Assert.True(ps.IsPlaying);
        ps.Node.SetActive(false);
        // Stopped while inactive, so playing afterwards can come from the activation alone and not
        // from a state that lasted through it.
        ps.Stop();
        ps.Node.SetActive(true);
        Assert.True(ps.IsPlaying);
        w.Steps(5);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void PausedTimeFreezesTheEffect()
    {
        var (w, ps) = Setup();
        ps.Play();
        w.Steps(10);
        var before = ps.Particles.ToArray();
        w.Time.TimeScale = 0f;
        w.Steps(10);
        // The same number of steps runs as before the pause; with no time passing, positions,
        // colours and the number of particles must stay as they were.
        Assert.Equal(before, ps.Particles.ToArray());
    }
}
