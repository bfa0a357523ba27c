/*
 * Checks how TillingMaterial sets a renderer's texture repeat and offset from the piece's world
 * scale, world position and loop length. The component does its work when the scene starts, so the
 * tests set its fields while the scene is being built and afterwards read the result from the
 * renderer's own Material. The remaining tests cover a loop length that cannot be used and the end
 * of the own material's life.
 */
using System.Numerics;
using Strut.Content.Templates;
using Strut.Engine;
using static Strut.Testing.Tolerance;

namespace Strut.Game.Tests.Course;

public class TillingMaterialTests
{
    /// <summary>
    /// Fields are assigned inside the build callback so that they are in place when the component
    /// starts. The callback has run by the time Started returns, which is why the captured tiling
    /// can be returned as not null.
    /// </summary>
    private static (World world, TillingMaterial tiling) Tiled(TillingMaterial.TillingParam mode, Vector3 position, Vector3 scale, float loop)
    {
        TillingMaterial? tiling = null;
        var w = TestWorlds.Started(world =>
        {
            var n = world.CreateNode("Piece");
            n.LocalPosition = position;
            n.LocalScale = scale;
            var r = n.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material("m", Color.White);
            tiling = n.AddComponent<TillingMaterial>();
            tiling.m_meshRenderer = r;
            tiling.m_tillingParam = mode;
            tiling.m_loopLength = loop;
        });
        return (w, tiling!);
    }

    /// <summary>
    /// Horizontal works on x alone: size 6 over loop 2 repeats 3 times, and position 7 / 2 = 3.5
    /// leaves offset 0.5. Vertical does the same on z: 40 / 4 = 10, and 13 / 4 = 3.25 leaves 0.25.
    /// The axis not used keeps repeat 1 and offset 0. Negative positions keep their sign, so -7
    /// gives -0.5 and not a wrapped positive value. A mode outside the enum, here 7, gives the same
    /// kind of result as Both.
    /// </summary>
    [Theory]
    [InlineData(TillingMaterial.TillingParam.Horizontal, 7f, 0f, 6f, 1f, 2f, 3f, 1f, 0.5f, 0f)]
    [InlineData(TillingMaterial.TillingParam.Horizontal, -7f, 0f, 6f, 1f, 2f, 3f, 1f, -0.5f, 0f)]
    [InlineData(TillingMaterial.TillingParam.Vertical, 7f, 13f, 6f, 40f, 4f, 1f, 10f, 0f, 0.25f)]
    [InlineData(TillingMaterial.TillingParam.Vertical, 0f, -13f, 1f, 40f, 4f, 1f, 10f, 0f, -0.25f)]
    // Both: the offset is the raw world position.
    [InlineData(TillingMaterial.TillingParam.Both, 7.25f, 13.5f, 6f, 40f, 2f, 3f, 20f, 7.25f, 13.5f)]
    [InlineData((TillingMaterial.TillingParam)7, 1f, 2f, 4f, 8f, 2f, 2f, 4f, 1f, 2f)]
    public void RepeatIsWorldSizeOverLoopAndOffsetComesFromPosition(TillingMaterial.TillingParam mode, float px, float pz,
        float sx, float sz, float loop, float repeatU, float repeatV, float offsetU, float offsetV)
    {
        var (_, tiling) = Tiled(mode, new Vector3(px, 0f, pz), new Vector3(sx, 1f, sz), loop);
        var m = tiling.m_meshRenderer!.Material!;
        Approx(repeatU, m.TextureScale.X);
        Approx(repeatV, m.TextureScale.Y);
        Assert.True(MathF.Abs(offsetU - m.TextureOffset.X) < 1e-6f, $"offset u {m.TextureOffset.X}");
        Assert.True(MathF.Abs(offsetV - m.TextureOffset.Y) < 1e-6f, $"offset v {m.TextureOffset.Y}");
    }

    [Fact]
    public void UsesTheWorldScaleThroughItsParents()
    {
        TillingMaterial? tiling = null;
        TestWorlds.Started(world =>
        {
            var parent = world.CreateNode("Parent");
            parent.LocalScale = new Vector3(2f, 1f, 5f);
            parent.LocalPosition = new Vector3(0f, 0f, 100f);
            var n = world.CreateNode("Piece", parent);
            n.LocalScale = new Vector3(3f, 1f, 2f);
            var r = n.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material("m", Color.White);
            tiling = n.AddComponent<TillingMaterial>();
            tiling.m_meshRenderer = r;
            tiling.m_tillingParam = TillingMaterial.TillingParam.Both;
            tiling.m_loopLength = 2f;
        });
        // Parent and child scales multiply before the division: 2 * 3 / 2 = 3 and 5 * 2 / 2 = 5.
        // The local scale alone would give 1.5 and 1. The offset of 100 comes wholly from the
        // parent, as the child has no position of its own.
        Near(new Vector2(3f, 5f), tiling!.m_meshRenderer!.Material!.TextureScale);
        Near(new Vector2(0f, 100f), tiling.m_meshRenderer.Material.TextureOffset);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void ALoopLengthThatIsNotPositiveIsReportedAndChangesNothing(float loop)
    {
        var errors = new List<string>();
        TillingMaterial? tiling = null;
        var w = new World();
        // The world is built by hand here because the listener must be attached before LoadScene,
        // or an error logged while the scene starts could be missed.
        w.Log.Lines.Subscribe((l, m) => { if (l == LogLevel.Error) errors.Add(m); });
        w.Scenes.Register("Test", world =>
        {
            var n = world.CreateNode("Piece");
            var r = n.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material("m", Color.White);
            tiling = n.AddComponent<TillingMaterial>();
            tiling.m_meshRenderer = r;
            tiling.m_loopLength = loop;
        });
        w.Scenes.LoadScene("Test");
        w.Steps(1);
        Assert.Single(errors);
        Assert.Contains("m_loopLength", errors[0]);
        // With no own material the renderer still uses the shared one, so the refused loop length
        // has left no trace on it.
        Assert.False(tiling!.m_meshRenderer!.HasOwnMaterial);
    }

    [Fact]
    public void DestroyingTheComponentDestroysTheOwnMaterial()
    {
        var (w, tiling) = Tiled(TillingMaterial.TillingParam.Vertical, Vector3.Zero, Vector3.One, 1f);
        // The reference is taken before the component goes, so that the material itself can be
        // asked afterwards. The step after Destroy lets the destruction be carried out.
        var own = tiling.m_meshRenderer!.Material!;
        w.Destroy(tiling);
        w.Steps(1);
        Assert.True(own.IsDestroyed);
    }
}
