namespace Strut.Desktop.Tests.App;

/// <summary>settings.json as the window uses it: the stored size opens the window, the one-run options are not stored, a bad file is one line.</summary>
public static class SettingsWindowTests
{
    // Long enough for a loaded machine's window poll to see the window before the run ends.
    private const string FRAMES = "300";
    // 300 frames take five seconds on a quiet machine; the full suite's window tests side by side on
    // a loaded one have taken over 30.
    private const int EXIT_WAIT_MS = 90_000;

    private static (int w, int h) Geometry(XSession x, string window)
    {
        x.Run("xdotool", new[] { "getwindowgeometry", window }, out var text);
        var size = text.Split("Geometry:")[1].Trim().Split('\n')[0].Trim().Split('x');
        return (int.Parse(size[0]), int.Parse(size[1]));
    }

    private static string StoredFile(XSession x) => Path.Combine(x.SaveDir, "settings.json");

    private sealed class Ender(System.Diagnostics.Process p) : IDisposable
    {
        public void Dispose() { try { p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { } }
    }

    /// <summary>The stored size opens the window; what one run is given on its command line is not stored.</summary>
    public sealed class OneRunOptions
    {
        [SkippableFact]
        public void TheStoredSizeOpensTheWindowAndWindowAndMuteForOneRunAreNotStored()
        {
            XSession.Require();
            using var x = new XSession();
            Directory.CreateDirectory(x.SaveDir);
            File.WriteAllText(StoredFile(x), "{\"width\": 600, \"height\": 1000, \"mute\": false, \"volume\": 7}");

            var game = x.StartGame("--frames", FRAMES);
            Assert.Equal((600, 1000), Geometry(x, x.WaitForWindow()));
            Assert.True(game.WaitForExit(EXIT_WAIT_MS));
            Assert.Equal(0, game.ExitCode);

            game = x.StartGame("--frames", FRAMES, "--window", "540x960", "--mute");
            Assert.Equal((540, 960), Geometry(x, x.WaitForWindow(skip: 0)));
            Assert.True(game.WaitForExit(EXIT_WAIT_MS));
            Assert.Equal(0, game.ExitCode);
            var stored = File.ReadAllText(StoredFile(x));
            Assert.Contains("\"width\": 600", stored);
            Assert.Contains("\"height\": 1000", stored);
            Assert.Contains("\"mute\": false", stored);
            Assert.Contains("\"volume\": 7", stored);
        }

        [SkippableFact]
        public void OneRunWindowAndMuteLeaveTheStoredPositionAndMuteAfterAVolumeKey()
        {
            XSession.Require();
            using var x = new XSession();
            Directory.CreateDirectory(x.SaveDir);
            File.WriteAllText(StoredFile(x), "{\"width\": 600, \"height\": 1000, \"x\": 100, \"y\": 20, \"mute\": false, \"volume\": 7}");

            var game = x.StartGame("--trace", x.TracePath, "--window", "300x500", "--mute");
            var window = x.WaitForWindow();
            x.WaitForTrace("\"TitleWait\"", 60);
            x.X("key", "--window", window, "minus");
            x.WaitForTrace("\"setting\"", 20);
            WindowManagerClose.Request(x.Display, window);

            Assert.True(game.WaitForExit(EXIT_WAIT_MS));
            Assert.Equal(0, game.ExitCode);
            var stored = File.ReadAllText(StoredFile(x));
            Assert.Contains("\"width\": 600", stored);
            Assert.Contains("\"height\": 1000", stored);
            Assert.Contains("\"x\": 100", stored);
            Assert.Contains("\"y\": 20", stored);
            Assert.Contains("\"mute\": false", stored);
            Assert.Contains("\"volume\": 6", stored);
        }
    }

    /// <summary>A settings file that cannot be read: the defaults and one line.</summary>
    public sealed class BadFile
    {
        [SkippableTheory]
        [InlineData("{\"width\": ", "not valid JSON")]
        [InlineData("", "empty")]
        [InlineData(null, "folder")]
        public void ABadSettingsFileStartsWithTheDefaultsAndOneLine(string? text, string why)
        {
            XSession.Require();
            using var x = new XSession();
            Directory.CreateDirectory(x.SaveDir);
            if (text == null) Directory.CreateDirectory(StoredFile(x)); else File.WriteAllText(StoredFile(x), text);

            var game = x.StartGame("--frames", FRAMES);
            Assert.Equal((540, 960), Geometry(x, x.WaitForWindow()));
            Assert.True(game.WaitForExit(EXIT_WAIT_MS));
            Assert.Equal(0, game.ExitCode);
            var lines = x.ErrorOutput(game).Split('\n').Where(l => l.Contains("settings")).ToArray();
            Assert.Single(lines);
            Assert.Contains(why, lines[0]);
            // Nothing half-written or replaced behind: a broken file stays until a good one is written over it.
            if (text == null) Assert.True(Directory.Exists(StoredFile(x)));
            else Assert.False(File.Exists(StoredFile(x) + ".tmp"));
        }
    }

    /// <summary>Sizes and positions beyond the screen, stored or asked for, are cut to it.</summary>
    public sealed class BeyondTheScreen
    {
        [SkippableFact]
        public void ASizeBeyondTheScreenOpensAWindowThatFitsAndAPositionOffEveryMonitorIsDropped()
        {
            XSession.Require();
            using var x = new XSession();
            Directory.CreateDirectory(x.SaveDir);
            File.WriteAllText(StoredFile(x), "{\"width\": 16384, \"height\": 16384, \"x\": 16000, \"y\": -16000, \"volume\": 7}");

            var game = x.StartGame("--frames", FRAMES);
            var (w, h) = Geometry(x, x.WaitForWindow());
            Assert.True(w <= 1280 && h <= 1024, $"a {w}x{h} window on a 1280x1024 screen");
            Assert.True(game.WaitForExit(EXIT_WAIT_MS), $"300 frames of a window cut to the screen took over {EXIT_WAIT_MS / 1000} s");
            Assert.Equal(0, game.ExitCode);
            var stored = File.ReadAllText(StoredFile(x));
            Assert.DoesNotContain("\"x\"", stored);
            Assert.DoesNotContain("16384", stored);
            Assert.Contains("\"volume\": 7", stored);
        }

        [SkippableFact]
        public void AResizeBeyondTheScreenIsStoredCutToTheScreen()
        {
            XSession.Require();
            using var x = new XSession();
            var game = x.StartGame("--trace", x.TracePath);
            var window = x.WaitForWindow();
            x.WaitForTrace("\"TitleWait\"", 60);

            x.X("windowsize", window, "3000", "3000");
            Thread.Sleep(1000);
            WindowManagerClose.Request(x.Display, window);

            Assert.True(game.WaitForExit(EXIT_WAIT_MS));
            Assert.Equal(0, game.ExitCode);
            var stored = File.ReadAllText(StoredFile(x));
            Assert.Contains("\"width\": 1280", stored);
            Assert.Contains("\"height\": 1024", stored);
        }
    }

    /// <summary>The work area a window manager publishes bounds the window.</summary>
    public sealed class WorkArea
    {
        [SkippableFact]
        public void TheWindowIsFittedToTheWorkAreaTheWindowManagerPublishes()
        {
            XSession.Require();
            using var x = new XSession();
            // A client that stays, as a window manager does: a server with none resets and forgets the property.
            var stay = new System.Diagnostics.ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            stay.Environment["DISPLAY"] = x.Display;
            foreach (var a in new[] { "-root", "-spy", "_NET_WORKAREA" }) stay.ArgumentList.Add(a);
            using var manager = System.Diagnostics.Process.Start(stay)!;
            _ = manager.StandardOutput.ReadToEndAsync();
            _ = manager.StandardError.ReadToEndAsync();
            using var end = new Ender(manager);
            Thread.Sleep(300);
            // A panel 100 pixels high along the top and one of 100 along the bottom.
            Assert.True(x.Run("xprop", new[] { "-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", "0, 100, 1280, 824" }, out var why) == 0, why);
            Directory.CreateDirectory(x.SaveDir);
            File.WriteAllText(StoredFile(x), "{\"width\": 600, \"height\": 1000, \"x\": 10, \"y\": 0}");

            var game = x.StartGame("--frames", FRAMES);
            var window = x.WaitForWindow();
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until && Geometry(x, window).h != 824) Thread.Sleep(100);
            Assert.Equal((600, 824), Geometry(x, window));
            x.Run("xdotool", new[] { "getwindowgeometry", window }, out var text);
            Assert.Contains("Position: 10,100", text);
            Assert.True(game.WaitForExit(EXIT_WAIT_MS));
            Assert.Equal(0, game.ExitCode);
        }
    }
    /// <summary>The window opens before settings.json is read and is shown once it has the stored size: where it stands and what its first frame fills.</summary>
    public sealed class FirstFrame
    {
        [SkippableTheory]
        // No file, the default size: centred on the 1280x1024 screen.
        [InlineData(null, 540, 960, 370, 32)]
        // Another size and no position: centred for that size, as the window opened at it was.
        [InlineData("{\"width\": 600, \"height\": 800}", 600, 800, 340, 112)]
        [InlineData("{\"width\": 400, \"height\": 700}", 400, 700, 440, 162)]
        // A stored place.
        [InlineData("{\"width\": 600, \"height\": 800, \"x\": 100, \"y\": 50}", 600, 800, 100, 50)]
        public void TheWindowStandsAtTheStoredSizeAndPlaceAndItsFirstFrameFillsIt(string? stored, int width, int height, int left, int top)
        {
            XSession.Require();
            using var x = new XSession();
            Directory.CreateDirectory(x.SaveDir);
            if (stored != null) File.WriteAllText(StoredFile(x), stored);
            string shots = Path.Combine(x.Folder, "shots");

            var game = x.StartGame("--frames", FRAMES, "--screenshot", shots, "--shots", "1");
            var window = x.WaitForWindow();
            Assert.Equal((width, height), Geometry(x, window));
            x.Run("xdotool", new[] { "getwindowgeometry", window }, out var text);
            Assert.Contains($"Position: {left},{top}", text);
            Assert.True(game.WaitForExit(EXIT_WAIT_MS));
            Assert.Equal(0, game.ExitCode);
            // The first frame is the boot fade, one colour over the whole window: a frame drawn at
            // the size the window had before would leave a band of another colour.
            var (w, h, rgba) = Golden.PerceptualDiff.Load(Path.Combine(shots, "shot-1.png"));
            Assert.Equal((width, height), (w, h));
            int other = 0;
            for (int i = 0; i < rgba.Length; i += 4)
                if (rgba[i] != rgba[0] || rgba[i + 1] != rgba[1] || rgba[i + 2] != rgba[2]) other++;
            Assert.True(other == 0, $"{other} of {w * h} pixels of the first frame are not the fade's colour");
        }
    }
}
