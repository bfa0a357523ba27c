namespace Strut.Soak.Tests;

/// <summary>The settings screen driven by the keyboard alone through the X server, in a window of its own display.</summary>
public class SettingsScreenWindowTests
{
    [SkippableFact]
    public void KeysAloneRemapSteerLeftToJAndHoldingJRunsThroughTheLeftGateOfEveryGroup()
    {
        XSession.Require();
        using var x = new XSession();
        x.StartGame("--window", "540x960", "--trace", x.TracePath, "--frames", "20000", "--save-dir", x.SaveDir);
        x.WaitForWindow();
        x.WaitForTrace("\"state\":\"TitleWait\"");
        // The settings key only opens the screen once the title has faded in: press until it shows.
        int open = PressUntil(x, "o", "\"settings_screen\",\"open\":true");
        // The first row is steerLeft: Enter waits for the new key, J is it.
        x.X("key", "Return");
        x.WaitForTrace("\"settings_screen\"", 5, open);
        Thread.Sleep(300);
        x.X("key", "j");
        x.WaitForTrace("\"name\":\"keys.steerLeft\",\"value\":\"J\"", 10, open);
        x.X("key", "Escape");
        int closed = x.WaitForTrace("\"settings_screen\",\"open\":false", 10, open);
        x.X("key", "Return");
        x.WaitForTrace("\"main_state\",\"state\":\"Game\"", 10, closed);
        x.X("keydown", "j");
        try { x.WaitForTrace("\"goal_result\"", 90, closed); }
        finally { x.X("keyup", "j"); }

        var trace = x.Trace();
        var built = trace.Last(l => l.Contains("\"stage_built\""));
        int groups = int.Parse(built.Split("\"gates\":")[1].Split(',')[0]) / 3;
        var passed = trace.Where(l => l.Contains("\"gate_passed\"")).Select(l => l.Split("\"part\":\"")[1].Split('"')[0]).ToArray();
        Assert.Equal(Enumerable.Repeat("Shirts", groups), passed);
        string stored = File.ReadAllText(Path.Combine(x.SaveDir, "settings.json"));
        Assert.Contains("\"steerLeft\": [\"J\"]", stored);
    }

    private static int PressUntil(XSession x, string key, string line)
    {
        for (int i = 0; i < 40; i++)
        {
            x.X("key", key);
            try { return x.WaitForTrace(line, 1); }
            catch (TimeoutException) { }
        }
        return x.WaitForTrace(line, 1);
    }
}
