namespace Strut.Soak.Tests;

/// <summary>
/// A window play recorded with real X input (keys through the X server, on a display of its own)
/// and replayed headless: pause, mute, volume and fullscreen lines and the window's size come back with the rest.
/// </summary>
public sealed class ReplayWindowInputTests
{
    // The plays are real time (1200 frames: 20 s); on a loaded machine a play has taken over 60 s and a key over 10 s to answer.
    [SkippableFact]
    public void AWindowPlayWithRealKeysReplayedHeadlessWritesTheSameTracePauseAndSettingsIncluded()
    {
        XSession.Require();
        using var x = new XSession();
        // The player's stored settings: muted and quieter, so the keys' lines depend on the state the play began in.
        Directory.CreateDirectory(x.SaveDir);
        File.WriteAllText(Path.Combine(x.SaveDir, "settings.json"), "{\"mute\": true, \"volume\": 6}");
        string replay = Path.Combine(x.Folder, "keys.rpl");
        x.StartGame("--window", "540x960", "--autoplay", "--frames", "1200", "--record", replay, "--trace", x.TracePath);
        x.WaitForWindow();
        int at = x.WaitForTrace("\"money_picked\"", 30);
        x.X("key", "m");
        at = x.WaitForTrace("\"setting\",\"name\":\"mute\",\"value\":false", 20, at);
        x.X("key", "minus");
        at = x.WaitForTrace("\"setting\",\"name\":\"volume\"", 20, at);
        x.X("key", "p");
        at = x.WaitForTrace("\"paused\",\"on\":true", 20, at);
        Thread.Sleep(400);
        x.X("key", "p");
        at = x.WaitForTrace("\"paused\",\"on\":false", 20, at);
        x.X("key", "F11");
        x.WaitForTrace("\"setting\",\"name\":\"fullscreen\"", 20, at);
        Assert.Equal(0, x.WaitForExitOfFirstGame(180));

        string again = Path.Combine(x.Folder, "again.jsonl");
        var r = StrutProcess.Run(new[] { "--headless", "--replay", replay, "--trace", again });
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal(File.ReadAllLines(x.TracePath), File.ReadAllLines(again));
    }

    [SkippableFact]
    public void AWindowResizedDuringTheRecordingReplaysHeadlessAtTheRecordedSizes()
    {
        XSession.Require();
        using var x = new XSession();
        string replay = Path.Combine(x.Folder, "resized.rpl");
        x.StartGame("--window", "540x960", "--autoplay", "--frames", "900", "--record", replay, "--trace", x.TracePath);
        string w = x.WaitForWindow();
        x.WaitForTrace("\"money_picked\"", 30);
        x.X("windowsize", w, "600", "800");
        Assert.Equal(0, x.WaitForExitOfFirstGame(180));

        var frames = Strut.Engine.ReplayFormat.Read(replay).Frames;
        Assert.Equal(540, frames[0].Input.ScreenWidth);
        Assert.Contains(frames, f => f.Input.ScreenWidth == 600 && f.Input.ScreenHeight == 800);
        string again = Path.Combine(x.Folder, "again.jsonl");
        var r = StrutProcess.Run(new[] { "--headless", "--replay", replay, "--trace", again });
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal(File.ReadAllLines(x.TracePath), File.ReadAllLines(again));
    }
}
