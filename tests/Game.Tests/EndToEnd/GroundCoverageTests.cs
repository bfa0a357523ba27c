using System.Numerics;
using Strut.Content;
using Strut.Content.Scenes;
using Strut.Engine;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>
/// The grass under the whole view: through a whole play of stage 1, every ray through the
/// screen's edges that meets the ground inside the far clip meets grass, not the sky under it
/// (the goal and the success ending's views included).
/// </summary>
public class GroundCoverageTests
{
    /// <summary>The x and z extents of the grass pieces' boxes (world units).</summary>
    private static List<(float x0, float x1, float z0, float z1)> Grass(World w)
    {
        var pieces = new List<(float, float, float, float)>();
        var renderers = new List<MeshRenderer>();
        w.FindAll(renderers);
        foreach (var r in renderers)
        {
            if (r.Node.Name is not ("GroundStart" or "GroundMesh")) continue;
            var a = r.Node.TransformPoint(new Vector3(-0.5f, 0.5f, -0.5f));
            var b = r.Node.TransformPoint(new Vector3(0.5f, 0.5f, 0.5f));
            pieces.Add((MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z)));
        }
        return pieces;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(540, 960)]
    [InlineData(2560, 720)]
    public void EveryRayThroughTheScreensEdgesThatMeetsTheGroundMeetsGrass(int width, int height)
    {
        using var g = new GameHarness(1, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }).Start();
        g.W.Screen.SetResolution(width, height);
        var bare = new List<string>();
        int rays = 0;
        // The run, the goal and the success ending's views.
        while (g.FrameCount < 1650)
        {
            g.Step();
            if (g.FrameCount % 10 != 0) continue;
            var camera = SceneRendererCamera(g.W);
            if (camera == null) continue;
            var grass = Grass(g.W);
            var eye = camera.Node.Position;
            float t = MathF.Tan(camera.FieldOfView * 0.5f * MathEx.DEG_TO_RAD), aspect = width / (float)height;
            // Down both side edges and along the bottom.
            for (int i = 0; i <= 40; i++)
            {
                float s = -1f + i / 20f;
                foreach (var (nx, ny) in new[] { (-1f, s), (1f, s), (s, -1f) })
                {
                    var dir = camera.Node.TransformPoint(new Vector3(nx * t * aspect, ny * t, 1f)) - eye;
                    if (dir.Y >= -1e-5f) continue;
                    float k = (GameMainScene.GRASS_TOP - eye.Y) / dir.Y;
                    // Past the far clip the sky is drawn anyway (the fog has met it by then).
                    if (k <= 0f || k > camera.FarClip) continue;
                    var hit = eye + dir * k;
                    rays++;
                    bool covered = grass.Any(p => hit.X >= p.x0 && hit.X <= p.x1 && hit.Z >= p.z0 && hit.Z <= p.z1);
                    if (!covered && bare.Count < 10) bare.Add($"frame {g.FrameCount}: ({nx:0.0}, {ny:0.0}) meets the ground at x {hit.X:0}, z {hit.Z:0}");
                }
            }
        }
        Assert.True(g.LastMainState == "Success", g.Describe());
        Assert.True(rays > 1000, $"only {rays} rays met the ground");
        Assert.Empty(bare);
    }

    private static Camera? SceneRendererCamera(World w) => w.DrawingCamera;
}
