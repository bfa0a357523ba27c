using System.Diagnostics;

namespace Strut.Desktop.Tests.Golden;

/// <summary>
/// The key moments of seeded fixed-step window plays, compared with the reference pictures kept
/// in tests/Desktop.Tests/Golden/&lt;size&gt;/ through <see cref="PerceptualDiff"/>. A visible
/// change fails and leaves the new picture and a diff image under TestResults/golden/. After a
/// deliberate change, accept the new pictures with
/// <c>STRUT_ACCEPT_GOLDEN=1 dotnet test tests/Desktop.Tests --filter FullyQualifiedName~GoldenScreenshot</c>,
/// which also records the renderer (the Mesa version) they were made with in renderer.txt.
/// </summary>
public static class GoldenScreenshotTests
{
    public const string ACCEPT_VARIABLE = "STRUT_ACCEPT_GOLDEN";

    /// <summary>Moments of the cleared first stage played by the bot (frame of the shot).</summary>
    private static readonly (string Name, int Frame)[] PLAY =
    {
        ("boot", 20), ("title", 100), ("run-chain", 300), ("gate-spend", 408), ("goal-approach", 1400),
        ("success-overlook", 1560), ("clear", 1650),
    };

    /// <summary>Moments of the failed first stage (the bot only presses the buttons).</summary>
    private static readonly (string Name, int Frame)[] FAILURE = { ("failure", 1600), ("retry", 1860) };

    /// <summary>Stage 4 run straight ahead: she meets a thorn at frame 287 and drops her money.</summary>
    private static readonly (string Name, int Frame)[] THORN = { ("thorn-drop", 292) };

    /// <summary>The bot's run of stage 1 paused by Esc at 320, then Down, Down and Enter open the settings screen at 360.</summary>
    private static readonly (string Name, int Frame)[] MENUS = { ("pause", 340), ("settings", 400) };
    private const string MENU_KEYS = "320:Escape,350:Down,355:Down,360:Enter";

    private static string GoldenRoot => Path.Combine(Checkout.Root, "tests", "Desktop.Tests", "Golden");
    private static bool Accepting => Environment.GetEnvironmentVariable(ACCEPT_VARIABLE) == "1";

    /// <summary>The portrait window the game opens by default.</summary>
    public sealed class Portrait
    {
        [SkippableFact]
        public void TheKeyMomentsLookAsTheirReferencesDo() => Compare(540, 960);
    }

    /// <summary>A landscape window, wider than it is high.</summary>
    public sealed class Landscape
    {
        [SkippableFact]
        public void TheKeyMomentsLookAsTheirReferencesDo() => Compare(1280, 720);
    }

    private static void Compare(int width, int height)
    {
        XSession.Require();
        string size = $"{width}x{height}";
        var output = Path.Combine(AppContext.BaseDirectory, "TestResults", "golden", size);
        if (Directory.Exists(output)) Directory.Delete(output, true);
        Directory.CreateDirectory(output);

        var plays = new[]
            {
                (new[] { "--autoplay" }, PLAY), (new[] { "--autoplay=idle" }, FAILURE),
                (new[] { "--autoplay=idle", "--stage", "4" }, THORN), (new[] { "--autoplay", "--press", MENU_KEYS }, MENUS),
            }
            .AsParallel()
            .Select(p => Shoot(p.Item1, p.Item2, size, output))
            .ToArray();

        var references = Path.Combine(GoldenRoot, size);
        var problems = new List<string>();
        foreach (var shots in plays)
            foreach (var (name, shot) in shots)
            {
                var reference = Path.Combine(references, name + ".png");
                if (Accepting)
                {
                    Directory.CreateDirectory(references);
                    File.Copy(shot, reference, overwrite: true);
                    continue;
                }
                if (!File.Exists(reference)) { problems.Add($"{name}: no reference {reference}"); continue; }
                var result = PerceptualDiff.Compare(reference, shot, Path.Combine(output, name + ".diff.png"));
                if (!result.Passes)
                    problems.Add($"{name}: {result.ChangedShare:P2} of the pixels changed (largest delta E {result.MaxDeltaE:0.0}); see {output}");
            }
        if (Accepting)
        {
            File.WriteAllText(Path.Combine(GoldenRoot, "renderer.txt"), RendererVersion() + "\n");
            return;
        }
        if (problems.Count > 0)
        {
            var made = File.Exists(Path.Combine(GoldenRoot, "renderer.txt")) ? File.ReadAllText(Path.Combine(GoldenRoot, "renderer.txt")).Trim() : "unknown";
            problems.Add($"references made with {made}; this machine has {RendererVersion()}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>One seeded window play at size, with a screenshot at each moment's frame; the pictures by moment.</summary>
    private static List<(string Name, string Path)> Shoot(string[] play, (string Name, int Frame)[] moments, string size, string output)
    {
        using var x = new XSession();
        var dir = Path.Combine(x.Folder, "shots");
        int last = moments.Max(m => m.Frame);
        string autoplay = string.Join(" ", play);
        var game = x.StartGame(play.Concat(new[] { "--window", size, "--screenshot", dir, "--shots",
            string.Join(",", moments.Select(m => m.Frame)), "--frames", (last + 1).ToString() }).ToArray());
        Assert.True(game.WaitForExit(300_000), $"the {autoplay} play at {size} did not end");
        Assert.True(game.ExitCode == 0, $"the {autoplay} play at {size} ended with {game.ExitCode}: {x.ErrorOutput(game)}");
        var shots = new List<(string, string)>();
        foreach (var (name, frame) in moments)
        {
            var shot = Path.Combine(dir, $"shot-{frame}.png");
            Assert.True(File.Exists(shot), $"no picture of {name} (frame {frame}) at {size}");
            var kept = Path.Combine(output, name + ".png");
            File.Copy(shot, kept, overwrite: true);
            shots.Add((name, kept));
        }
        return shots;
    }

    /// <summary>The software rasteriser's package version (Mesa), or what is known of it.</summary>
    private static string RendererVersion()
    {
        try
        {
            var psi = new ProcessStartInfo("dpkg-query") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-W", "-f=${Package} ${Version}", "libgl1-mesa-dri" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string text = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            if (p.ExitCode == 0 && text.Length > 0) return "mesa: " + text;
        }
        catch (System.ComponentModel.Win32Exception) { }
        return "mesa: unknown";
    }
}
