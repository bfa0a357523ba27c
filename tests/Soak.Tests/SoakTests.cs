using System.Reflection;
using System.Text.Json;
using Strut.Content;

namespace Strut.Soak.Tests;

/// <summary>
/// Long headless runs of the real game: hundreds of autoplay plays through every stage with Next
/// and Retry, and a long monkey run. Run with <c>dotnet test tests/Soak.Tests -c Release</c>.
/// </summary>
public class SoakTests
{
    private const int PLAYS = 200;
    /// <summary>Every fourth play ends in a failure (Retry); the others clear (Next).</summary>
    private static bool ShouldClear(int play) => play % 4 != 3;

    /// <summary>Where the memory figures go for the benchmark report (STRUT_SOAK_MEMORY overrides).</summary>
    public static string MemoryFile()
    {
        var env = Environment.GetEnvironmentVariable("STRUT_SOAK_MEMORY");
        if (!string.IsNullOrEmpty(env)) return env;
        return Path.Combine(Checkout.Find() ?? AppContext.BaseDirectory, "TestResults", "soak-memory.json");
    }

    [Fact]
    public void TwoHundredAutoplayPlaysThroughEveryStageLeakNothingAndLogNoError()
    {
        using var g = new GameHarness(7, new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play }, drainTrace: true, playerBuild: true).Start();
        var outcome = new OutcomeSteer();
        var countsAtTitle = new Dictionary<int, (int nodes, int components)>();
        var leaks = new List<string>();
        var stagesBuilt = new HashSet<int>();
        int next = 0, retry = 0, stage = 0;
        var memory = new List<(int plays, long bytes)>();
        var heldAt = new HashSet<int> { 1, 50, PLAYS };
        string lastState = "";

        while (g.Plays < PLAYS)
        {
            g.Step();
            Assert.True(g.FrameCount < PLAYS * 6000, "the plays stall: " + g.Describe());
            foreach (var line in g.LastFrameTrace)
            {
                if (line.Contains("\"stage_built\"")) { stage = int.Parse(GameHarness.FieldOfNumber(line, "stage")); stagesBuilt.Add(stage); }
                else if (line.Contains("\"result_button\""))
                {
                    if (GameHarness.FieldOf(line, "button") == "Next") next++; else retry++;
                }
            }
            var main = g.Main;
            if (main != null && main.CurrentState == GameMain.GameState.Game) outcome.Decide(main, g.W.FindFirst<Player>()!, ShouldClear(g.Plays));

            string state = g.LastMainState;
            if (state == "Title" && lastState != "Title")
            {
                // After each rebuild the scene must hold what it held the last time this stage stood at its title.
                var now = (g.W.NodeCount, g.W.ComponentCount);
                if (!countsAtTitle.TryGetValue(stage, out var first)) countsAtTitle[stage] = now;
                else if (first != now) leaks.Add($"play {g.Plays}, stage {stage}: {first} then {now}");
            }
            lastState = state;
            if (state == "Init" && heldAt.Remove(g.Plays)) memory.Add((g.Plays, GC.GetTotalMemory(true)));
        }

        WriteMemory(memory, g.FrameCount);
        Assert.Empty(g.Errors);
        Assert.Empty(g.BadTransitions);
        Assert.Empty(leaks);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, stagesBuilt.OrderBy(s => s));
        Assert.Equal(PLAYS, next + retry);
        Assert.Equal(PLAYS / 4, retry);
        // Flat: the last figure within a small margin of the figure after 50 plays.
        long at50 = memory.First(m => m.plays == 50).bytes, at200 = memory.First(m => m.plays == PLAYS).bytes;
        Assert.True(at200 < at50 + 4 * 1024 * 1024, $"managed memory grew from {at50} to {at200} bytes");
    }

    [Fact]
    public void AHundredThousandFramesOfRandomInputKeepEveryInvariantOfPlay()
    {
        using var g = new GameHarness(99, drainTrace: true, playerBuild: true).Start();
        var monkey = new Monkey(g, 99);
        monkey.Run(100_000);
        Assert.True(monkey.ViolationCount == 0, $"{monkey.ViolationCount} violations:\n" + string.Join("\n", monkey.Violations));
        Assert.True(g.Plays > 0, g.Describe());
    }

    private static void WriteMemory(List<(int plays, long bytes)> memory, int frames)
    {
        var rows = memory.Select(m => new Dictionary<string, object>
        {
            ["name"] = $"managed memory after {m.plays} plays",
            ["plays"] = m.plays,
            ["value"] = m.bytes,
            ["unit"] = "bytes",
        }).ToList();
        string path = MemoryFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(new { frames, memory = rows }, new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Decides a play's result at the goal the way the designers' clear combination would: the
    /// bot's steering cannot be told to clear, so the combination is set to the girl's grades
    /// (a clear) or to grades she does not have (a failure) while she runs.
    /// </summary>
    private sealed class OutcomeSteer
    {
        private static readonly FieldInfo s_param = typeof(GameMain).GetField("m_evolutionParam", BindingFlags.Instance | BindingFlags.NonPublic)!;
        private static readonly FieldInfo s_clear = typeof(EvolutionParam).GetField("m_clearStepData", BindingFlags.Instance | BindingFlags.NonPublic)!;

        public void Decide(GameMain main, Player player, bool clear)
        {
            var param = (EvolutionParam)s_param.GetValue(main)!;
            var step = (EvolutionParam.StepData)s_clear.GetValue(param)!;
            var shirts = player.GetEvoType(CostumeParts.Shirts);
            step.m_shirtsEvoType = clear ? shirts : (shirts == EvoType.Third ? EvoType.First : EvoType.Third);
            step.m_skirtEvoType = player.GetEvoType(CostumeParts.Skirt);
        }
    }
}
