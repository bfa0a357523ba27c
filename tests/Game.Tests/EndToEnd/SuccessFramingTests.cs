using System.Numerics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>
/// The cleared stage's ending as the screen shows it, measured by projecting: both characters
/// stay wholly in frame in every frame of it, the result screen's picture and buttons never cover them, and no particle is drawn larger than the screen share allowed.
/// </summary>
public class SuccessFramingTests
{
    /// <summary>Active and not faded out by a canvas group on the way up.</summary>
    private static bool Visible(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { } group && group.Alpha <= 0.05f) return false;
        return true;
    }

    private static List<T> All<T>(GameHarness g) where T : class
    {
        var list = new List<T>();
        g.W.FindAll(list);
        return list;
    }

    /// <summary>The clear picture while it shows (scaled up from nothing when the result opens).</summary>
    private static IEnumerable<Component> ClearPicture(GameHarness g)
        => All<Image>(g).Where(i => i.Node.Name == "ClearImage" && i.Color.A > 0.05f && i.Node.LocalScale.X > 0.01f);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(360, 640)]
    public void BothStayWhollyInFrameThroughTheWholeSuccessEnding(int width, int height)
    {
        using var g = new GameHarness(1, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }).Start();
        g.W.Screen.SetResolution(width, height);
        Assert.True(g.StepUntil(() => g.LastMainState == "Success", 4000), g.Describe());
        var camera = g.W.FindFirst<Camera>()!;
        var male = g.W.FindFirst<MaleController>()!.m_myTransform!;
        var systems = new List<ParticleSystem>();
        var outOfFrame = new List<string>();
        var covered = new List<string>();
        float biggestShare = 0f;
        int frames = 0;
        while (g.LastMainState == "Success" && frames < 1000)
        {
            g.Step();
            frames++;
            foreach (var (name, node) in new[] { ("girl", g.Girl), ("male", male) })
            {
                var box = ScreenBounds.Of(camera, node);
                if (box == null || !ScreenBounds.Inside(box.Value, width, height))
                    outOfFrame.Add(box == null ? $"{name} at frame {g.FrameCount}: not in front"
                        : $"{name} at frame {g.FrameCount}: x {box.Value.X:0} to {box.Value.XMax:0}, y {box.Value.Y:0} to {box.Value.YMax:0}");
            }
            // Once the result screen shows, its buttons and picture never cover either of them.
            foreach (var control in All<Button>(g).Select(b => (Component)b).Concat(ClearPicture(g)))
            {
                if (!Visible(control.Node)) continue;
                var rect = control.Node.GetComponent<RectTransform>()!.ScreenRect;
                if (rect.Width <= 0f) continue;
                foreach (var (name, node) in new[] { ("girl", g.Girl), ("male", male) })
                    if (ScreenBounds.Of(camera, node) is { } box && ScreenBounds.Overlap(box, rect))
                        covered.Add($"{control.Node.Name} over the {name} at frame {g.FrameCount}");
            }
            systems.Clear();
            g.W.FindAll(systems);
            var eye = camera.Node.Position;
            var forward = MathEx.Forward(camera.Node.Rotation);
            foreach (var ps in systems)
                foreach (var p in ps.Particles)
                {
                    float depth = Vector3.Dot(p.Position - eye, forward);
                    if (depth <= 0f || p.Color.A <= 0.004f) continue;
                    float size = ParticleSizing.DrawnSize(p.Size, depth, camera.FieldOfView, width, height, out float fade);
                    if (fade > 0f) biggestShare = MathF.Max(biggestShare, ParticleSizing.ScreenShare(size, depth, camera.FieldOfView, width, height));
                }
        }
        Assert.True(frames > 200, $"the ending lasted {frames} frames");
        Assert.True(outOfFrame.Count == 0, $"{outOfFrame.Count} of {frames} frames cut someone off: " + string.Join("; ", outOfFrame.Where((_, i) => i % 6 == 0).Take(16)));
        Assert.True(covered.Count == 0, $"{covered.Count} times covered: " + string.Join("; ", covered.Where((_, i) => i % 10 == 0).Take(12)));
        Assert.True(biggestShare <= ParticleSizing.MAX_SCREEN_SHARE * 1.001f, $"a particle covered {biggestShare:P1} of the screen");
    }
}
