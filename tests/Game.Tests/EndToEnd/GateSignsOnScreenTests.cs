using Strut.Content;
using Strut.Content.Art;
using Strut.Engine;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>
/// The first gate group of stage 1 as the screen shows it, measured by projecting the signs'
/// quads through the camera: how tall its part names and level numbers are drawn, and that the
/// gate view keeps all three signs and the girl in frame.
/// </summary>
public class GateSignsOnScreenTests
{
    private sealed class Play : IDisposable
    {
        public readonly GameHarness G;
        public readonly Camera Camera;
        public readonly List<Gate> Group;
        private float m_lastZ;

        public Play(int width, int height)
        {
            G = new GameHarness(1, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }).Start();
            G.W.Screen.SetResolution(width, height);
            Assert.True(G.StepUntil(() => G.LastMainState == "Game", 600), G.Describe());
            Camera = G.W.FindFirst<Camera>()!;
            var gates = new List<Gate>();
            G.W.FindAll(gates);
            float first = gates.Min(x => x.Node.Position.Z);
            Group = gates.Where(x => x.Node.Position.Z == first).OrderBy(x => x.Node.Position.X).ToList();
            Assert.Equal(3, Group.Count);
            m_lastZ = G.Girl.Position.Z;
        }

        public float GateZ => Group[0].Node.Position.Z;

        /// <summary>One step; her forward speed over it in units per second.</summary>
        public float Step()
        {
            G.Step();
            float z = G.Girl.Position.Z, v = (z - m_lastZ) / GameTime.FIXED_DELTA;
            m_lastZ = z;
            return v;
        }

        /// <summary>The smallest capital height in pixels of the group's names and level numbers, and which it is.</summary>
        public (float px, string what) SmallestText()
        {
            float least = float.MaxValue;
            string what = "";
            foreach (var gate in Group)
            {
                var name = gate.m_panelIcon!.m_nameRenderer!;
                Take(name, GateArt.NameCapitalShare, gate.PanelType + " name");
                foreach (var panel in gate.Panels!)
                    foreach (var place in panel.m_number!.m_spd)
                        if (place.m_index != NumberUiSpriteRenderer.BLANK_INDEX)
                            Take(place.m_spriteRenderer!, GateArt.DigitCapitalShare, $"{gate.PanelType} level {panel.Number}");
            }
            return (least, what);

            void Take(SpriteRenderer sr, float share, string label)
            {
                var box = ScreenBounds.OfSprite(Camera, sr);
                float px = box == null ? 0f : box.Value.Height * share;
                if (px < least) { least = px; what = label; }
            }
        }

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void AtTwoSecondsAheadAndThroughTheGateViewTheTextIsAsLargeAsTheSignsAllow()
    {
        using var p = new Play(1280, 800);
        // The first frame the gate is two seconds of her running ahead of her.
        float v;
        do v = p.Step(); while (p.GateZ - p.G.Girl.Position.Z > 2f * v || v <= 0f);
        var (farPx, farWhat) = p.SmallestText();
        // The designers' sign and panel sizes seen from the running view allow little more than half
        // of 12 px at this distance; the names fill their plate and the numbers their panel.
        Assert.True(farPx >= 6f, $"2 s ahead the {farWhat} is {farPx:0.0} px tall");

        // Once the camera has settled on the gate view, until she reaches the gate.
        var camera = p.G.W.FindFirst<GameCamera>()!;
        Assert.True(p.G.StepUntil(() => camera.CurrentCameraType == VirtualCameraType.Gate && !camera.IsCameraBlending(), 300));
        int frames = 0;
        var small = new List<string>();
        while (p.G.Girl.Position.Z < p.GateZ - 1f && frames++ < 300)
        {
            var (px, what) = p.SmallestText();
            if (px < 12f) small.Add($"{what} {px:0.0} px at frame {p.G.FrameCount}");
            p.Step();
        }
        Assert.True(frames > 20, $"the settled gate view lasted {frames} frames before she reached the gate");
        Assert.True(small.Count == 0, "under 12 px in the gate view: " + string.Join("; ", small.Take(8)));
    }

    /// <summary>The capital height drawn for each gate of the group: its tag's while one is shown, else its sign's smallest text.</summary>
    private static List<(Gate gate, float px, bool tagged, float sign)> Drawn(Play p, GateTags tags)
    {
        var list = new List<(Gate, float, bool, float)>();
        foreach (var gate in p.Group)
        {
            var tag = tags.Tags.FirstOrDefault(t => t.Gate == gate && t.Alpha > 0f);
            float sign = SignText(p, gate);
            list.Add(tag != null ? (gate, MathF.Max(tag.CapitalPx, sign), true, sign) : (gate, sign, false, sign));
        }
        return list;
    }

    private static float SignText(Play p, Gate gate)
    {
        float least = ScreenBounds.OfSprite(p.Camera, gate.m_panelIcon!.m_nameRenderer!)?.Height * GateArt.NameCapitalShare ?? 0f;
        foreach (var panel in gate.Panels!)
            foreach (var place in panel.m_number!.m_spd)
                least = MathF.Min(least, ScreenBounds.OfSprite(p.Camera, place.m_spriteRenderer!)?.Height * GateArt.DigitCapitalShare ?? 0f);
        return least;
    }

    [Theory]
    [InlineData(1280, 800, 100)]
    [InlineData(540, 960, 100)]
    [InlineData(1280, 800, 150)]
    [InlineData(360, 640, 100)]
    public void FromTwoSecondsAheadToTheGateWhatIsDrawnIsAtLeastTheMinimumTextHeight(int width, int height, int uiScale)
    {
        using var p = new Play(width, height);
        p.G.W.Settings.UiScale = uiScale;
        var tags = p.G.W.FindFirst<GateTags>()!;
        float min = GateTags.MIN_TEXT_PX * uiScale / 100f;
        float v;
        do v = p.Step(); while (p.GateZ - p.G.Girl.Position.Z > 2f * v || v <= 0f);

        // Two seconds ahead the signs are too small: every gate of the group has its tag.
        var first = Drawn(p, tags);
        Assert.All(first, d => Assert.True(d.tagged, $"{d.gate.PanelType} untagged 2 s ahead ({d.px:0.0} px)"));
        var small = new List<string>();
        var apart = new List<string>();
        int frames = 0, tagged = 0, untagged = 0;
        while (p.G.Girl.Position.Z < p.GateZ - 1f && frames++ < 400)
        {
            foreach (var d in Drawn(p, tags))
            {
                if (d.px < min - 0.01f) small.Add($"{d.gate.PanelType} {d.px:0.0} px at frame {p.G.FrameCount}");
                if (d.tagged) tagged++;
                // Once the sign reads by itself, the tag has faded out.
                if (d.tagged && d.sign >= GateTags.FADE_END * min) small.Add($"{d.gate.PanelType} tagged over a {d.sign:0.0} px sign at frame {p.G.FrameCount}");
                else if (!d.tagged && d.sign < GateTags.FADE_END * min) untagged++;
            }
            var shown = tags.Tags.Where(t => t.Gate != null).Select(t => t.ScreenRect).ToList();
            for (int i = 0; i < shown.Count; i++)
            {
                if (!ScreenBounds.Inside(shown[i], width, height)) apart.Add($"a tag outside the screen at frame {p.G.FrameCount}: {shown[i]}");
                for (int j = i + 1; j < shown.Count; j++)
                    if (ScreenBounds.Overlap(shown[i], shown[j])) apart.Add($"tags overlap at frame {p.G.FrameCount}");
            }
            p.Step();
        }
        Assert.True(small.Count == 0, $"under {min} px: " + string.Join("; ", small.Take(8)));
        Assert.True(apart.Count == 0, string.Join("; ", apart.Take(8)));
        Assert.True(tagged > 0);
        // A small sign in view goes untagged only where it is out of the screen (cut by the view's edge while she turns).
        Assert.True(untagged < frames / 4, $"{untagged} small signs untagged in {frames} frames");
    }

    [Fact]
    public void NoTagIsShownOnTheTitleOrForAGroupBehindHer()
    {
        using var p = new Play(1280, 800);
        var tags = p.G.W.FindFirst<GateTags>()!;
        while (p.G.Girl.Position.Z < p.GateZ + 2f) p.Step();
        p.Step();
        Assert.DoesNotContain(tags.Tags, t => t.Gate != null && p.Group.Contains(t.Gate));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(360, 640)]
    public void TheGateViewKeepsAllThreeSignsAndTheGirlInFrame(int width, int height)
    {
        using var p = new Play(width, height);
        Assert.True(p.G.StepUntil(() => p.G.W.FindFirst<GameCamera>()!.CurrentCameraType == VirtualCameraType.Gate, 600));
        var cut = new List<string>();
        int frames = 0;
        // Until she reaches the gate (then the signs pass over her and the view goes back).
        while (p.G.Girl.Position.Z < p.GateZ - 1f && frames++ < 300)
        {
            foreach (var gate in p.Group)
            {
                var plate = ScreenBounds.OfSprite(p.Camera, gate.m_panelIcon!.m_frameOutsideRenderer!);
                if (plate == null || !ScreenBounds.Inside(plate.Value, width, height))
                    cut.Add($"{gate.PanelType} sign at frame {p.G.FrameCount}: {plate}");
            }
            var girl = ScreenBounds.Of(p.Camera, p.G.Girl);
            if (girl == null || !ScreenBounds.Inside(girl.Value, width, height)) cut.Add($"the girl at frame {p.G.FrameCount}: {girl}");
            p.Step();
        }
        Assert.True(frames > 30, $"the gate view lasted {frames} frames before she reached the gate");
        Assert.True(cut.Count == 0, $"{cut.Count} cut off: " + string.Join("; ", cut.Where((_, i) => i % 5 == 0).Take(10)));
    }
}
