/*
 * Checks that a view keeps a group of boxes in frame by moving across without turning, and that
 * the group's centre comes from its boxes or its height. SideGate builds the world, the damped
 * view and its three targets, and hands the nodes back so the first test can step the world and
 * project the box corners itself. The second test takes no steps: it asks GroupFraming for its
 * centre directly.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Cameras;

public class GroupFramingTests
{
    /// <summary>A damped view from behind a girl off to one side, framing her and two signs hung across the road ahead.</summary>
    private static (World w, VirtualCamera vc, Camera cam, Node girl, Node[] signs) SideGate()
    {
        // Filled inside the scene callback, so these stay null until the Steps(1) below has run
        // it; returning before that step would hand out nulls.
        VirtualCamera? vc = null;
        Camera? cam = null;
        Node? girl = null;
        var signs = new Node[2];
        var w = TestWorlds.WithScene(world =>
        {
            var c = world.CreateNode("Main Camera");
            cam = c.AddComponent<Camera>();
            c.AddComponent<CameraBrain>();
            girl = world.CreateNode("Girl");
            girl.Position = new Vector3(-3.3f, 0f, 0f);
            for (int i = 0; i < 2; i++)
            {
                signs[i] = world.CreateNode("Sign" + i);
                signs[i].Position = new Vector3(i == 0 ? -3.3f : 3.3f, 3.9f, 12f);
            }
            var node = world.CreateNode("Gate View");
            vc = node.AddComponent<VirtualCamera>();
            vc.Follow = girl;
            vc.LookAt = girl;
            vc.FollowOffset = new Vector3(0f, 5.4f, -6f);
            vc.LookAtOffset = new Vector3(0f, 1f, 3.5f);
            vc.FieldOfView = 56f;
            vc.FollowDamping = new Vector3(0.12f, 0f, 0f);
            var framing = node.AddComponent<GroupFraming>();
            framing.Fraction = 0.95f;
            framing.KeepLineOfSight = true;
            framing.Targets = new Node?[] { girl, signs[0], signs[1] };
            // Boxes pair with Targets by index. Each reads as half width, bottom, top, relative to
            // the node, with the half width used for depth too: a sign at height 3.9 spans 3.18 to
            // 4.62.
            framing.Boxes = new[] { new Vector3(0.6f, 0f, 2f), new Vector3(1f, -0.72f, 0.72f), new Vector3(1f, -0.72f, 0.72f) };
        });
        w.Screen.SetResolution(540, 960);
        w.Steps(1); // the scene is built on the first step
        return (w, vc!, cam!, girl!, signs);
    }

    [Fact]
    public void ASlidingViewKeepsItsOwnLineOfSightAndEveryBoxInFrame()
    {
        var (w, vc, cam, girl, signs) = SideGate();
        // Look-at offset minus follow offset, (0, -4.4, 9.5); both are measured from the girl, so
        // her position cancels out. The 0.999 limit below allows a turn of about 2.6 degrees.
        var sight = Vector3.Normalize(new Vector3(0f, 1f - 5.4f, 3.5f + 6f));
        for (int frame = 0; frame < 120; frame++)
        {
            w.Steps(1);
            // A view from behind stays one: the camera moved across instead of turning.
            Assert.True(Vector3.Dot(cam.Node.Forward, sight) > 0.999f, $"frame {frame}: looking along {cam.Node.Forward}");
            foreach (var (node, box) in new[] { (girl, new Vector3(0.6f, 0f, 2f)), (signs[0], new Vector3(1f, -0.72f, 0.72f)), (signs[1], new Vector3(1f, -0.72f, 0.72f)) })
                for (int c = 0; c < 8; c++)
                {
                    // The bits of c pick the corner: bit 0 the X side, bit 1 bottom or top, bit 2
                    // the Z side. So c = 6 is left, top, far.
                    var corner = node.Position + new Vector3((c & 1) == 0 ? -box.X : box.X, (c & 2) == 0 ? box.Y : box.Z, (c & 4) == 0 ? -box.X : box.X);
                    var p = cam.WorldToScreenPoint(corner);
                    Assert.True(p.Z > 0f && p.X >= 0f && p.X <= 540f && p.Y >= 0f && p.Y <= 960f, $"frame {frame}: {node.Name} corner at {p}");
                }
        }
        // The damping follows her, not where the framing put the camera last frame: it settles.
        var settled = vc.State.Position;
        w.Steps(30);
        Assert.True(Vector3.Distance(settled, vc.State.Position) < 1e-3f, $"the camera drifts from {settled} to {vc.State.Position}");
    }

    [Fact]
    public void ABoxOfItsOwnHangsRoundItsNode()
    {
        var n = new World();
        var node = n.CreateNode("Sign");
        node.Position = new Vector3(0f, 4f, 0f);
        var framing = n.CreateNode("View").AddComponent<GroupFraming>();
        framing.Targets = new Node?[] { node };
        // Bottom -1 and top 1 average to 0, so the centre stays at the node's own height of 4.
        framing.Boxes = new[] { new Vector3(1f, -1f, 1f) };
        Assert.True(framing.TryGetCentre(out var centre));
        Assert.Equal(4f, centre.Y, 5);
        framing.Boxes = Array.Empty<Vector3>();
        // Without boxes the height is measured up from the node, so the centre is 4 + 2 / 2 = 5.
        framing.Height = 2f;
        Assert.True(framing.TryGetCentre(out centre));
        Assert.Equal(5f, centre.Y, 5);
    }
}
