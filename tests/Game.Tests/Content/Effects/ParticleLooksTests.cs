/*
 * Runs each particle look in a bare world and checks how soon it shows, how far it spreads and how
 * long it lasts. Make puts a particle system on a node and applies the look by name; the test then
 * plays it and steps the world by 1/60 s, so 60 frames are one second.
 */
using System.Numerics;
using Strut.Content.Effects;
using Strut.Engine;

namespace Strut.Game.Tests.Content.Effects;

public class ParticleLooksTests
{
    private const float DT = 1f / 60f;

    public static TheoryData<string> Looks => new() { "Glitter", "Smoke", "Stars", "Shine", "Dirt", "Sparkle", "Celebration" };

    private static ParticleSystem Make(World w, string look)
    {
        var n = w.CreateNode(look);
        // Away from the origin, so that a particle placed there instead of at the node would be
        // about 40 units off and fail the distance check.
        n.Position = new Vector3(3f, 1f, 40f);
        var ps = n.AddComponent<ParticleSystem>();
        switch (look)
        {
            case "Glitter": ParticleLooks.MoneyGlitter(ps); break;
            case "Smoke": ParticleLooks.CostumeSmoke(ps); break;
            case "Stars": ParticleLooks.CostumeStars(ps); break;
            case "Shine": ParticleLooks.CostumeShine(ps); break;
            case "Dirt": ParticleLooks.Dirt(ps); break;
            case "Sparkle": ParticleLooks.Sparkle(ps); break;
            // Any name without a case of its own ends up here, so a new entry in Looks needs its
            // own case or it tests the celebration again.
            default: ParticleLooks.Celebration(ps, Color.White, Color.White); break;
        }
        return ps;
    }

    private static void Steps(World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(DT);
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void ShowsParticlesWithinAQuarterSecondOfPlayingAndKeepsThemNearTheEmitter(string look)
    {
        var w = new World(1);
        var ps = Make(w, look);
        ps.Play();
        Steps(w, 15);
        Assert.True(ps.ParticleCount > 0, $"{look} shows nothing after 0.25 s");

        // Over its whole life no particle strays far from where it was emitted, nor grows huge.
        float reach = look == "Celebration" ? 6f : 2.5f;
        // Another four seconds, with every live particle checked on every frame, so a brief stray
        // or swell is caught too.
        for (int f = 0; f < 240; f++)
        {
            w.Step(DT);
            foreach (var p in ps.Particles)
            {
                Assert.True(Vector3.Distance(p.Position, ps.Node.Position) < reach, $"{look} particle at {p.Position}");
                Assert.InRange(p.Size, 0f, 1.2f);
            }
        }
    }

    [Theory]
    [InlineData("Smoke")]
    [InlineData("Stars")]
    [InlineData("Shine")]
    public void ACostumeChangeEffectIsOverWithinTwoSeconds(string look)
    {
        var w = new World(1);
        var ps = Make(w, look);
        ps.Play();
        Steps(w, 120);
        // Nothing calls Stop here: within 120 frames the effect has to end and its last particle
        // vanish by itself.
        Assert.False(ps.HasLife);
    }

    [Theory]
    [InlineData("Glitter")]
    [InlineData("Dirt")]
    [InlineData("Sparkle")]
    [InlineData("Celebration")]
    public void ALastingEffectKeepsGoingUntilStopped(string look)
    {
        var w = new World(1);
        var ps = Make(w, look);
        ps.Play();
        Steps(w, 600);
        // Ten seconds in, the effect must still be emitting and not merely have old particles
        // left.
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop();
        // Stop leaves time for the particles already in the air: they have four seconds to run out
        // before no life may remain.
        Steps(w, 240);
        Assert.False(ps.HasLife);
    }
}
