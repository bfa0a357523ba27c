using System.Globalization;
using Xunit.Abstractions;

namespace Strut.Desktop.Tests.Renderer;

/// <summary>
/// At 144 Hz most drawn frames fall between two steps: the girl is drawn where she is at that
/// moment, so she moves on every drawn frame by the same share of her run (a display of its own).
/// </summary>
public class DrawnBetweenStepsWindowTests : IDisposable
{
    private const double FRAME_MS = 6.94;
    private const double STEP_MS = 1000.0 / 60.0;
    private readonly TempDir m_dir = new("strut-drawn-");
    private readonly ITestOutputHelper m_output;

    public DrawnBetweenStepsWindowTests(ITestOutputHelper output) { m_output = output; }

    public void Dispose() => m_dir.Dispose();

    [SkippableFact]
    public void At144HzTheDrawnGirlAdvancesEveryFrameByAFrameOfHerRunNeverStandingNorJumpingTwo()
    {
        XSession.Require();
        using var x = new XSession();
        string trace = m_dir.Combine("trace.jsonl");
        var r = StrutProcess.Run(new[]
        {
            "--frames", "760", "--frame-time", FRAME_MS.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--autoplay",
            "--save-dir", m_dir.Combine("save"), "--trace", trace, "--trace-drawn",
        }, display: x.Display, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");

        // The straight run from the start to the first gate (where she slows to spend): each drawn frame's z and step.
        var events = TraceFile.Events(trace);
        int run = events.FindIndex(e => e.GetProperty("event").GetString() == "player_state" && e.GetProperty("state").GetString() == "Run");
        Assert.True(run >= 0, "she never ran");
        var drawn = new List<(int Step, double Z)>();
        for (int i = run + 1; i < events.Count; i++)
        {
            string name = events[i].GetProperty("event").GetString()!;
            if (name is "camera_view" or "gate_passed" or "money_spent" or "player_state") break;
            if (name == "drawn") drawn.Add((events[i].GetProperty("frame").GetInt32(), events[i].GetProperty("z").GetDouble()));
        }
        // A drawn frame without its line would show as a double advance below.
        // From the first frame that shows her moved on (the start of her run lies partway into the frame before it).
        int first = drawn.FindIndex(1, d => d.Z != drawn[0].Z);
        Assert.True(first > 0, "she was never drawn moving");
        var moving = drawn.GetRange(first, drawn.Count - first);
        Assert.True(moving.Count > 300, $"only {moving.Count} drawn frames of running");

        // A frame of her run: her advance per step, over the whole stretch, times a frame's share of a step.
        var (step0, z0) = moving[0];
        var (step1, z1) = moving[^1];
        double perFrame = (z1 - z0) / (step1 - step0) * (FRAME_MS / STEP_MS);
        double least = double.MaxValue, most = double.MinValue;
        for (int i = 1; i < moving.Count; i++)
        {
            double ratio = (moving[i].Z - moving[i - 1].Z) / perFrame;
            least = Math.Min(least, ratio);
            most = Math.Max(most, ratio);
            // A frame drawn on the last step as it is would show 0 (no step ran) or 2.4 (one did).
            Assert.True(ratio is > 0.9 and < 1.1,
                $"drawn frame {i} of the run (step {moving[i].Step}): advanced {ratio:0.000} of a frame's run ({moving[i - 1].Z} -> {moving[i].Z})");
        }
        m_output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{moving.Count} drawn frames running over steps {step0}-{step1}; a frame's run {perFrame:0.00000}; advance ratio min {least:0.0000} max {most:0.0000}"));
    }
}
