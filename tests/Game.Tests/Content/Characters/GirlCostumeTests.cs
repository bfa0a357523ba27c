using System.Numerics;
using Strut.Content.Characters;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Content.Characters;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

public class GirlCostumeTests
{
    /// <summary>The girl's own model, dressed, in the gown (the top skirt grade, flare scaled up).</summary>
    private static (World w, Node model, Player p) InTheGown()
    {
        var w = NewWorld();
        var p = NewGirl(w);
        var model = GirlBuilder.Build(w, p.Node, Vector3.Zero);
        GirlCostume.Attach(w, model, p);
        p.m_evolutionParam = CourseParams.LoadEvolution(w);
        w.Steps(1);
        p.SetEvoLevelAndChangeCostume(CostumeParts.Skirt, 6f);
        p.SetEvoLevelAndChangeCostume(CostumeParts.Shirts, 6f);
        w.Steps(1);
        return (w, model, p);
    }

    /// <summary>Whether a world point lies inside the raylib-style unit cone (apex at +0.5) of the node.</summary>
    private static bool InsideCone(Node cone, Vector3 world)
    {
        var p = cone.InverseTransformPoint(world);
        if (p.Y < -0.5f || p.Y > 0.5f) return false;
        return MathF.Sqrt(p.X * p.X + p.Z * p.Z) <= 0.5f * (0.5f - p.Y);
    }

    private static bool InsideBox(Node box, Vector3 world)
    {
        var p = box.InverseTransformPoint(world);
        return MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f;
    }

    // Standing, and the catwalk's stride both ways (about 22 degrees a leg, a little spread).
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(22f, 3f)]
    [InlineData(-22f, -3f)]
    public void InTheGownHerLegsStayUnderTheSkirtFromThePantsHemDownToAboveTheKnees(float swing, float spread)
    {
        var (_, model, _) = InTheGown();
        var cone = model.FindDeep("GownFlare")!.Find("Cone")!;
        var pants = model.FindDeep("Pants")!;
        float hem = pants.TransformPoint(new Vector3(0f, -0.5f, 0f)).Y;
        foreach (var name in new[] { "LegL", "LegR" })
        {
            var leg = model.FindDeep(name)!;
            float side = name == "LegL" ? 1f : -1f;
            leg.LocalRotation = MathEx.Euler(swing * side, 0f, spread * side);
            var mesh = leg.Find(name + "Mesh")!;
            // Down the leg's upper third, round its surface.
            for (float v = 0.5f; v >= 0.5f - 0.35f; v -= 0.025f)
            for (int a = 0; a < 12; a++)
            {
                float t = a * MathF.Tau / 12f;
                var local = new Vector3(0.5f * MathF.Cos(t), v, 0.5f * MathF.Sin(t));
                var world = mesh.TransformPoint(local);
                if (world.Y > hem) continue;
                Assert.True(InsideCone(cone, world), $"{name} at {0.5f - v:0.000} of its length from the hip ({world}) shows outside the gown");
            }
        }
    }

    [Fact]
    public void TheGownsTipStaysInsideTheBlouse()
    {
        var (_, model, _) = InTheGown();
        var cone = model.FindDeep("GownFlare")!.Find("Cone")!;
        var blouse = model.FindDeep("Shirts_SequinBlouse")!;
        var belt = model.FindDeep("Belt")!;
        float covered = belt.TransformPoint(new Vector3(0f, -0.5f, 0f)).Y;
        int checkedPoints = 0;
        // The cone's surface above the belt's lower edge: every point must be under the blouse or the belt.
        for (float y = -0.5f; y <= 0.5f; y += 0.01f)
        for (int a = 0; a < 16; a++)
        {
            float r = 0.5f * (0.5f - y), t = a * MathF.Tau / 16f;
            var world = cone.TransformPoint(new Vector3(r * MathF.Cos(t), y, r * MathF.Sin(t)));
            if (world.Y < covered) continue;
            checkedPoints++;
            Assert.True(InsideBox(blouse, world) || InsideBox(belt, world), $"the gown pokes out at {world}");
        }
        Assert.True(checkedPoints > 0);
    }
}
