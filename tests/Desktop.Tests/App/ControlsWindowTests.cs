namespace Strut.Desktop.Tests.App;

/// <summary>
/// The desktop controls tried for real: the game in a window on a private X server, played with
/// real X input (xdotool through the server), traced. Each test has a display of its own, so
/// these may run beside each other and beside the tests on the shared display.
/// </summary>
public static class ControlsWindowTests
{
    // The START button's middle in a 540 x 960 window (its middle 140 canvas units, 70 px, above the bottom, 187 units right of the middle).
    private const string START_X = "364", START_Y = "890";
    private const string GAME = "\"main_state\",\"state\":\"Game\"";
    private const string TITLE_WAIT = "\"state\":\"TitleWait\"";
    // The waits below are generous: with the suite's window tests side by side on a loaded machine the
    // game has taken over 10 s to answer a key. A pass costs only the time the game takes.

    private static (XSession x, string window) Open(params string[] extra)
    {
        XSession.Require();
        var x = new XSession();
        var args = new List<string> { "--window", "540x960", "--trace", "" , "--frames", "20000" };
        args[3] = x.TracePath;
        args.AddRange(extra);
        x.StartGame(args.ToArray());
        return (x, x.WaitForWindow());
    }

    /// <summary>Starting the run from the title: a click on START, however short, and Enter.</summary>
    public sealed class Start
    {
        /// <summary>Press and release 5 ms apart, inside one frame: three plays, three starts.</summary>
        [SkippableFact]
        public void AClickOfFiveMillisecondsOnStartStartsTheRunEveryTime()
        {
            for (int play = 0; play < 3; play++)
            {
                var (x, w) = Open();
                using (x)
                {
                    x.WaitForTrace(TITLE_WAIT);
                    x.X("mousemove", "--window", w, START_X, START_Y, "mousedown", "1", "sleep", "0.005", "mouseup", "1");
                    x.WaitForTrace(GAME, 30);
                }
            }
        }

        /// <summary>Press and release sent together: raylib alone cannot see it; the X server's record of presses can.</summary>
        [SkippableFact]
        public void AZeroGapClickOnStartStartsTheRunOnX11()
        {
            var (x, w) = Open();
            using (x)
            {
                x.WaitForTrace(TITLE_WAIT);
                x.X("mousemove", "--window", w, START_X, START_Y, "click", "1");
                x.WaitForTrace(GAME, 30);
            }
        }

        [SkippableFact]
        public void EnterOnTheTitleStartsTheRun()
        {
            var (x, _) = Open();
            using (x)
            {
                x.WaitForTrace(TITLE_WAIT);
                x.X("key", "Return");
                x.WaitForTrace(GAME, 30);
            }
        }
    }

    /// <summary>Pausing by key and by losing the focus, and quitting from the pause screen.</summary>
    public sealed class Pause
    {
        [SkippableFact]
        public void PPausesAndResumesAndNothingOfThePlayAdvancesInBetween()
        {
            var (x, _) = Open("--autoplay");
            using (x)
            {
                x.WaitForTrace("\"money_picked\"", 60);
                x.X("key", "p");
                int on = x.WaitForTrace("\"paused\",\"on\":true", 20);
                Thread.Sleep(1500);
                Assert.Equal(on + 1, x.Trace().Length); // not a pickup, sound or state while paused
                x.X("key", "p");
                int off = x.WaitForTrace("\"paused\",\"on\":false", 20, on);
                x.WaitForTrace("\"money_picked\"", 60, off);
                var lines = x.Trace();
                int Frame(string l) => int.Parse(l.Split("\"frame\":")[1].Split(',')[0]);
                // The paused window keeps drawing its overlay; how many frames 1.5 s holds depends on the
                // machine's load, so only ask that frames went on while the play stood still.
                Assert.True(Frame(lines[off]) - Frame(lines[on]) > 10, "the paused window kept drawing frames");
            }
        }

        [SkippableFact]
        public void ASecondWindowTakingTheFocusPausesAndThePauseStaysUntilResumed()
        {
            var (x, w) = Open();
            using (x)
            {
                x.WaitForTrace(TITLE_WAIT);
                var second = x.StartGame("--frames", "90", "--save-dir", Path.Combine(x.Folder, "second"));
                x.WaitForTrace("\"paused\",\"on\":true", 20);
                Assert.True(second.WaitForExit(30_000));
                Thread.Sleep(300);
                x.X("windowfocus", "--sync", w);
                Thread.Sleep(500);
                Assert.DoesNotContain(x.Trace(), l => l.Contains("\"on\":false"));
                x.X("key", "Escape");
                x.WaitForTrace("\"paused\",\"on\":false", 20);
            }
        }

        [SkippableFact]
        public void QuitOnThePauseScreenEndsTheGameWithExitZero()
        {
            var (x, _) = Open();
            using (x)
            {
                x.WaitForTrace(TITLE_WAIT);
                x.X("key", "Escape");
                x.WaitForTrace("\"paused\",\"on\":true", 20);
                x.X("key", "Down", "sleep", "0.2", "key", "Return");
                var game = x.WaitForExitOfFirstGame(30);
                Assert.Equal(0, game);
            }
        }
    }

    /// <summary>The keys that change a setting: mute and fullscreen.</summary>
    public sealed class SettingKeys
    {
        [SkippableFact]
        public void MWritesASettingEventAndTheSettingIsStored()
        {
            var (x, _) = Open();
            using (x)
            {
                x.WaitForTrace(TITLE_WAIT);
                x.X("key", "m");
                x.WaitForTrace("\"setting\",\"name\":\"mute\",\"value\":true", 20);
                var settings = Path.Combine(x.SaveDir, "settings.json");
                var until = DateTime.UtcNow.AddSeconds(20);
                while (!File.Exists(settings) && DateTime.UtcNow < until) Thread.Sleep(50);
                Assert.Contains("\"mute\": true", File.ReadAllText(settings));
            }
        }

        /// <summary>Alt+Enter sent as one quick chord, eight times on the title: fullscreen goes on and off, START is never pressed.</summary>
        [SkippableFact]
        public void AQuickAltEnterChordTogglesFullscreenAndNeverPressesStart()
        {
            var (x, w) = Open();
            using (x)
            {
                x.WaitForTrace(TITLE_WAIT);
                for (int i = 0; i < 8; i++)
                {
                    x.X("key", "--window", w, "alt+Return");
                    int want = i + 1;
                    var until = DateTime.UtcNow.AddSeconds(30);
                    while (DateTime.UtcNow < until && x.Trace().Count(l => l.Contains("\"name\":\"fullscreen\"")) < want) Thread.Sleep(20);
                    Thread.Sleep(150);
                }
                Thread.Sleep(500);
                var trace = x.Trace();
                Assert.Equal(8, trace.Count(l => l.Contains("\"name\":\"fullscreen\"")));
                Assert.DoesNotContain(trace, l => l.Contains(GAME));
            }
        }
    }
}
