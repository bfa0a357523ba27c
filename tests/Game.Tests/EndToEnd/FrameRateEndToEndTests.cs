using Strut.Content;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>
/// The same seed plays the same game whatever the frame rate: every shipped stage, played by the
/// idle and the steering bot through drawn frames of many lengths (hitches included), picks up,
/// drops and spends the same money, passes the same gates and ends with the same result. One class
/// a stage and bot, so the plays run side by side.
/// </summary>
public abstract class FrameRateEndToEndTests(int stage, bool steering)
{
    public sealed class Stage1Idle() : FrameRateEndToEndTests(1, false);
    public sealed class Stage1Steering() : FrameRateEndToEndTests(1, true);
    public sealed class Stage2Idle() : FrameRateEndToEndTests(2, false);
    public sealed class Stage2Steering() : FrameRateEndToEndTests(2, true);
    public sealed class Stage3Idle() : FrameRateEndToEndTests(3, false);
    public sealed class Stage3Steering() : FrameRateEndToEndTests(3, true);
    public sealed class Stage4Idle() : FrameRateEndToEndTests(4, false);
    public sealed class Stage4Steering() : FrameRateEndToEndTests(4, true);
    public sealed class Stage5Idle() : FrameRateEndToEndTests(5, false);
    public sealed class Stage5Steering() : FrameRateEndToEndTests(5, true);

    private const int STEPS_MAX = 6000;
    private const float HZ60 = 1000f / 60f;

    /// <summary>Frame-time cycles in milliseconds, by name.</summary>
    private static readonly Dictionary<string, float[]> s_patterns = new()
    {
        ["240 Hz"] = new[] { 1000f / 240f },
        ["144 Hz"] = new[] { 1000f / 144f },
        ["60 Hz"] = new[] { HZ60 },
        ["30 Hz"] = new[] { 1000f / 30f },
        ["20 Hz"] = new[] { 50f },
        ["10 Hz"] = new[] { 100f },
        ["varying"] = new[] { 1000f / 240f, 100f, 1000f / 144f, HZ60, 50f, 1000f / 30f, 1000f / 144f, 1000f / 240f, 1000f / 240f },
        ["250 ms hitches"] = Hitched(250f, 45),
        ["1 s hitches"] = Hitched(1000f, 100),
    };

    private static float[] Hitched(float hitch, int every)
    {
        var cycle = new float[every];
        Array.Fill(cycle, HZ60);
        cycle[every / 2] = hitch;
        return cycle;
    }

    private static readonly string[] OUTCOME = { "money_picked", "money_dropped", "money_spent", "gate_passed", "goal_result" };

    [Fact]
    public void AStageEndsTheSameAtEveryFrameRateAndThroughHitches()
    {
        var baseline = Outcome(stage, steering, s_patterns["60 Hz"], out int baselineFrames);
        Assert.Contains(baseline, l => l.Contains("\"goal_result\""));
        Assert.Contains(baseline, l => l.Contains("\"money_picked\""));
        foreach (var (name, pattern) in s_patterns)
        {
            if (name == "60 Hz") continue;
            var outcome = Outcome(stage, steering, pattern, out int frames);
            Assert.True(baseline.SequenceEqual(outcome),
                $"stage {stage} ({(steering ? "steering" : "idle")}) at {name}: {Difference(baseline, outcome)}");
            // The frames really were of other lengths: not the same count of drawn frames.
            Assert.NotEqual(baselineFrames, frames);
        }
    }

    /// <summary>The outcome lines of one play, frame numbers aside; frames: drawn frames it took.</summary>
    private static List<string> Outcome(int stage, bool steering, float[] pattern, out int frames)
    {
        using var folder = new TempDir("strut-rate-");
        var options = new LaunchOptions
        {
            Autoplay = steering ? LaunchOptions.AutoplayMode.Play : LaunchOptions.AutoplayMode.Idle,
            SaveDir = folder.Path,
            Stage = stage,
        };
        using var play = GameHarness.Boot(options);
        var lines = play.W.Trace.Captured!;
        frames = 0;
        int scanned = 0;
        var outcome = new List<string>();
        while (play.FrameCount < STEPS_MAX)
        {
            play.DrawnFrame(pattern[frames % pattern.Length] / 1000f);
            frames++;
            for (; scanned < lines.Count; scanned++)
            {
                string line = lines[scanned];
                string name = GameHarness.FieldOf(line, "event");
                if (Array.IndexOf(OUTCOME, name) < 0) continue;
                outcome.Add(line[(line.IndexOf(",\"event\"", StringComparison.Ordinal) + 1)..]);
                if (name == "goal_result") return outcome;
            }
        }
        throw new Xunit.Sdk.XunitException($"stage {stage} had no result in {STEPS_MAX} steps: {play.Describe()}");
    }

    private static string Difference(List<string> expected, List<string> actual)
    {
        int i = 0;
        while (i < expected.Count && i < actual.Count && expected[i] == actual[i]) i++;
        return $"{expected.Count} lines expected, {actual.Count} played; first difference at line {i}: "
            + $"expected {(i < expected.Count ? expected[i] : "(end)")}, played {(i < actual.Count ? actual[i] : "(end)")}";
    }
}
