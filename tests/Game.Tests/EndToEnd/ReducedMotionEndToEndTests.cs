/*
 * Plays stage 1 to its result twice with the bot, once with reduced motion off and once with it
 * on, and compares what the two runs showed. Each run boots its own harness on its own temporary
 * save folder, so neither inherits the other's settings or progress. The camera and result facts
 * come from traced events, while confetti is found by looking at the live particle systems as the
 * run goes.
 */
using Strut.Content;
using Strut.Engine;
using static Strut.Testing.GameHarness;

namespace Strut.Game.Tests.EndToEnd;

/// <summary>Stage 1 cleared by the bot with and without the reduced-motion assist.</summary>
public class ReducedMotionEndToEndTests
{
    private sealed record Play(string[] Views, float[] Blends, bool CelebrationSeen, string Result);

    /// <summary>
    /// The setting is switched after boot but before the first step, so every frame stepped here
    /// runs under it. If 6000 steps pass without a goal result, Single() throws below instead of
    /// returning a half-finished play.
    /// </summary>
    private static Play Clear(bool reduced)
    {
        using var folder = new Strut.Testing.TempDir("strut-motion-");
        using var play = GameHarness.Boot(new LaunchOptions { Autoplay = LaunchOptions.AutoplayMode.Play, SaveDir = folder.Path, Stage = 1 });
        play.W.Settings.ReducedMotion = reduced;
        var systems = new List<ParticleSystem>();
        bool seen = false;
        for (int i = 0; i < 6000 && play.Events("result_button").Count == 0; i++)
        {
            play.Step();
            // Looks at the particles on every tenth frame only; a system still counts after it
            // stops emitting, as long as particles are left.
            if (i % 10 != 0) continue;
            systems.Clear();
            play.W.FindAll(systems);
            foreach (var ps in systems) if (ps.IsCelebration && (ps.IsPlaying || ps.ParticleCount > 0)) seen = true;
        }
        var views = play.Events("camera_view");
        return new Play(views.Select(e => Text(e, "view")).ToArray(), views.Select(e => e.GetProperty("blend").GetSingle()).ToArray(),
            seen, Text(play.Events("goal_result").Single(), "result"));
    }

    [Fact]
    public void ReducedMotionCutsEveryCameraChangeAndPlaysNoConfettiYetKeepsEveryStep()
    {
        var normal = Clear(reduced: false);
        var reduced = Clear(reduced: true);

        Assert.Equal("Success", normal.Result);
        Assert.Equal("Success", reduced.Result);
        // The same views in the same order (the success dolly still runs), each one a cut.
        Assert.Equal(normal.Views, reduced.Views);
        Assert.All(reduced.Blends, b => Assert.Equal(0f, b));
        // The normal run is the control: without a real blend and visible confetti here, the
        // reduced run's checks could pass on a stage that never had either.
        Assert.Contains(normal.Blends, b => b > 0f);
        Assert.True(normal.CelebrationSeen, "a normal clear plays its confetti and fireworks");
        Assert.False(reduced.CelebrationSeen, "confetti or fireworks played under reduced motion");
    }
}
