using System.Numerics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>
/// The cleared stage's ending as the screen shows it, measured by projecting: both characters
/// stay wholly in frame in every frame of it, and no particle is drawn larger than the screen share allowed.
/// </summary>
public class SuccessFramingTests
{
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
        Assert.True(biggestShare <= ParticleSizing.MAX_SCREEN_SHARE * 1.001f, $"a particle covered {biggestShare:P1} of the screen");
    }
}
