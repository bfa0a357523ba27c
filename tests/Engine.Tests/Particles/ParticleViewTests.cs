/*
 * Checks when the node's placement is applied to the particles that are read for drawing. The
 * effect hangs under a root scaled by two; a test emits particles, moves the root and compares
 * what is read before and after the next step. Particles in local space follow the node at that
 * step, those in world space stay where they are.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Particles;

/// <summary>The drawn particles are those of the last step, however late they are read.</summary>
public class ParticleViewTests
{
    private static (World w, ParticleSystem ps) Setup(ParticleSpace space)
    {
        ParticleSystem? ps = null;
        var w = TestWorlds.WithScene(world =>
        {
            var root = world.CreateNode("Root");
            root.LocalScale = new Vector3(2f, 2f, 2f);
            ps = world.CreateNode("Effect", root).AddComponent<ParticleSystem>();
            ps.SimulationSpace = space;
            ps.EmissionRate = 0f;
            ps.StartSpeed = new ParticleRange(0f);
            ps.StartSize = new ParticleRange(0.5f);
            ps.StartLifetime = new ParticleRange(5f);
            // The box spreads the start positions, so the particles can be told apart in the
            // comparison.
            ps.Shape = ParticleShape.Box;
            ps.ShapeBoxSize = new Vector3(1f, 1f, 1f);
        });
        w.Steps(1);
        return (w, ps!);
    }

    [Theory]
    [InlineData(ParticleSpace.Local)]
    [InlineData(ParticleSpace.World)]
    public void ANodeMovedAfterTheStepDoesNotMoveTheParticlesUntilTheNextStep(ParticleSpace space)
    {
        var (w, ps) = Setup(space);
        ps.Emit(3);
        w.Steps(1);
        // Read once before the move and once after: both must show the step's placement.
        var atStep = ps.Particles.ToArray();
        ps.Node.Parent!.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(atStep, ps.Particles.ToArray());

        // A second world built the same way gives the same particles, but here the first read
        // comes after the move. A placement worked out at reading time would already show the new
        // position.
        var (w2, unread) = Setup(space);
        unread.Emit(3);
        w2.Steps(1);
        unread.Node.Parent!.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(atStep, unread.Particles.ToArray());

        w.Steps(1);
        // The root moves by 5 along x: local particles shift by all of it, world particles by
        // nothing.
        float shift = space == ParticleSpace.Local ? 5f : 0f;
        for (int i = 0; i < atStep.Length; i++)
        {
            Assert.Equal(atStep[i].Position.X + shift, ps.Particles[i].Position.X, 4);
            Assert.Equal(atStep[i].Size, ps.Particles[i].Size, 5);
        }
    }

    [Fact]
    public void LocalParticlesTakeTheNodesScale()
    {
        var (w, ps) = Setup(ParticleSpace.Local);
        ps.Emit(1);
        // The start size of 0.5 times the root's scale of 2.
        Assert.Equal(1f, ps.Particles[0].Size, 5);
        Assert.Equal(0, ps.Particles.Length - 1);
        ps.Clear();
        Assert.Equal(0, ps.Particles.Length);
    }
}
