using System.Numerics;
using CsCheck;
using Strut.Engine;

namespace Strut.Engine.Tests.Scene;

/// <summary>
/// World matrices and rotations worked out when asked for, whatever was asked before: each read is
/// the value worked out from scratch up the parent chain, bit for bit.
/// </summary>
public class NodePlacementTests
{
    // 0..2: set a local rotation, position or scale; 3: read a world matrix; 4: read a world rotation;
    // 5: move the node under another (or to the root when that would make a loop); 6: set a world position.
    private static readonly Gen<(int op, int node, int other, float a, float b)> s_op =
        Gen.Select(Gen.Int[0, 6], Gen.Int[0, 4], Gen.Int[0, 4], Gen.Float[-3f, 3f], Gen.Float[0.2f, 2f]);

    [Theory]
    [InlineData(false)] // a chain of five
    [InlineData(true)] // a tree of seven: siblings left dirty while one of them is worked out
    public void EveryReadIsTheValueWorkedOutFromScratchUpTheChain(bool tree)
    {
        var gen = tree
            ? s_op.Select(o => (o.op, node: o.node + o.other % 3, other: (o.other + o.node) % 7, o.a, o.b)).Array[1, 60]
            : s_op.Array[1, 40];
        gen.Sample(ops =>
        {
            var w = new World(1);
            var nodes = new List<Node> { w.CreateNode("N0") };
            int count = tree ? 7 : 5;
            for (int i = 1; i < count; i++) nodes.Add(w.CreateNode("N" + i, nodes[tree ? (i - 1) / 2 : i - 1]));
            foreach (var (op, k, other, a, b) in ops)
            {
                var n = nodes[k];
                switch (op)
                {
                    case 0: n.LocalRotation = Quaternion.CreateFromYawPitchRoll(a, a * 0.5f, -a); break;
                    case 1: n.LocalPosition = new Vector3(a, b, a * b); break;
                    case 2: n.LocalScale = new Vector3(b, 1f, b * 0.5f); break;
                    case 3: Assert.Equal(MatrixOf(n), n.WorldMatrix); break;
                    case 4: Assert.Equal(RotationOf(n), n.Rotation); break;
                    case 5:
                        var to = nodes[other];
                        bool loop = false;
                        for (var p = to; p != null; p = p.Parent) if (p == n) loop = true;
                        n.SetParent(loop ? null : to);
                        break;
                    case 6:
                        var at = new Vector3(b, a, a - b);
                        var local = at;
                        if (n.Parent != null)
                        {
                            Matrix4x4.Invert(MatrixOf(n.Parent), out var inv);
                            local = Vector3.Transform(at, inv);
                        }
                        n.Position = at;
                        Assert.Equal(local, n.LocalPosition);
                        break;
                }
            }
            foreach (var n in nodes)
            {
                Assert.Equal(RotationOf(n), n.Rotation);
                Assert.Equal(MatrixOf(n), n.WorldMatrix);
            }
        }, iter: 500);
    }

    [Fact]
    public void ARotationAskedForAgainAfterItsParentTurnedFollowsTheTurn()
    {
        var w = new World(1);
        var parent = w.CreateNode("Parent");
        var child = w.CreateNode("Child", parent);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        _ = child.Rotation;
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
        _ = child.WorldMatrix; // the matrix worked out again first, the rotation not asked for
        Assert.Equal(Quaternion.Normalize(parent.LocalRotation * child.LocalRotation), child.Rotation);
    }

    private static Matrix4x4 MatrixOf(Node n) => n.Parent == null ? n.LocalMatrix : n.LocalMatrix * MatrixOf(n.Parent);

    private static Quaternion RotationOf(Node n) => n.Parent == null ? n.LocalRotation : Quaternion.Normalize(RotationOf(n.Parent) * n.LocalRotation);
}
