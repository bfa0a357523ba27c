namespace Strut.Desktop.Tests.App;

/// <summary>The ways a window run ends from outside: the close button, signals, the X server going away.</summary>
public static class ClosingWindowTests
{
    /// <summary>Whether the process was born ignoring this signal (its bit in SigIgn: bit n-1 for signal n).</summary>
    private static bool Ignores(int pid, int signalNumber)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("SigIgn:")) return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signalNumber - 1))) != 0;
        return false;
    }

    private static string StoredFile(XSession x) => Path.Combine(x.SaveDir, "settings.json");

    /// <summary>Starts a game, changes the volume by its key and the window's size by X, and waits until both are stored.</summary>
    private static (System.Diagnostics.Process game, string window) PlayAndChangeSettings(XSession x)
    {
        var game = x.StartGame("--trace", x.TracePath);
        var window = x.WaitForWindow();
        x.WaitForTrace("\"TitleWait\"", 60);
        x.X("key", "--window", window, "minus");
        x.WaitForTrace("\"setting\"", 20);
        x.X("windowsize", window, "600", "900");
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !(File.Exists(StoredFile(x)) && File.ReadAllText(StoredFile(x)).Contains("\"width\": 600"))) Thread.Sleep(50);
        return (game, window);
    }

    private static void AssertStored(XSession x)
    {
        var stored = File.ReadAllText(StoredFile(x));
        Assert.Contains("\"width\": 600", stored);
        Assert.Contains("\"height\": 900", stored);
        Assert.Contains("\"volume\": 9", stored);
    }

    /// <summary>The window manager's close request, on the title and in play.</summary>
    public sealed class CloseButton
    {
        [SkippableTheory]
        [InlineData("title")]
        [InlineData("playing")]
        public void TheWindowsCloseButtonEndsTheGameWithExitZero(string when)
        {
            XSession.Require();
            using var x = new XSession();
            // Three games, one request each: a request lost to a later poll of its frame shows in one of them.
            for (int play = 0; play < 3; play++)
            {
                File.Delete(x.TracePath);
                var game = x.StartGame("--trace", x.TracePath, "--autoplay");
                var window = x.WaitForWindow(skip: 0);
                x.WaitForTrace(when == "title" ? "\"TitleWait\"" : "\"Game\"", 60);

                WindowManagerClose.Request(x.Display, window);

                Assert.True(game.WaitForExit(15_000), $"game {play + 1} ran on after the close request");
                Assert.Equal(0, game.ExitCode);
            }
        }
    }

    /// <summary>The X server going away under the game.</summary>
    public sealed class LostDisplay
    {
        [SkippableFact]
        public void LosingTheDisplayEndsWithTheGamesOwnLineAndExitOneWithTheSettingsAlreadyStored()
        {
            XSession.Require();
            using var x = new XSession();
            var (game, _) = PlayAndChangeSettings(x);
            AssertStored(x);

            x.EndServer();

            Assert.True(game.WaitForExit(20_000), "the game ran on without its display");
            Assert.Equal(1, game.ExitCode);
            var lines = x.ErrorOutput(game).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Contains(lines, l => l.StartsWith("strut: ") && l.Contains("display was lost"));
            // Xlib's own line ("XIO: fatal IO error ...") is not printed.
            Assert.DoesNotContain(lines, l => l.Contains("XIO"));
            AssertStored(x);
        }
    }

    /// <summary>A stop signal sent to the game.</summary>
    public sealed class StopSignal
    {
        [SkippableTheory]
        [InlineData("TERM", 143)]
        [InlineData("INT", 130)]
        [InlineData("HUP", 129)]
        public void AStopSignalEndsTheGameCleanlyWithTheWindowStored(string signal, int exit)
        {
            XSession.Require();
            using var x = new XSession();
            var game = x.StartGame("--trace", x.TracePath);
            var window = x.WaitForWindow();
            // A job started in the background of a shell without job control ignores SIGINT from birth, and one
            // started under nohup ignores SIGHUP: the game keeps what it was born with, as every program does.
            Skip.If(signal == "INT" && Ignores(game.Id, 2), "SIGINT is ignored in this environment (a background job)");
            Skip.If(signal == "HUP" && Ignores(game.Id, 1), "SIGHUP is ignored in this environment (started under nohup)");
            x.WaitForTrace("\"TitleWait\"", 60);
            x.X("key", "--window", window, "minus");
            x.WaitForTrace("\"setting\"", 20);
            // Resized just before the signal: what the window looks like at the end is stored on the way out.
            x.X("windowsize", window, "600", "900");
            Thread.Sleep(100);

            Assert.Equal(0, x.Run("kill", new[] { "-" + signal, game.Id.ToString() }, out _));

            Assert.True(game.WaitForExit(20_000), "the game ran on after SIG" + signal);
            Assert.Equal(exit, game.ExitCode);
            AssertStored(x);
        }
    }
}
