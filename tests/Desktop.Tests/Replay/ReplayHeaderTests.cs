/*
 * Sends player settings through a replay header's JSON and back. ToJson and Parse are used as a
 * pair, then ApplySettings copies the result into a fresh world. Parse reports a refusal by
 * returning null and putting the reason in its out parameter.
 */
using Strut.Desktop.Replay;
using Strut.Engine;

namespace Strut.Desktop.Tests.Replay;

/// <summary>The player's settings travel in a replay's header and come back in place.</summary>
public class ReplayHeaderTests
{
    [Fact]
    public void TheSettingsAPlayBeganWithAreWrittenAndPutBackInPlace()
    {
        var recorded = new World(1);
        recorded.Settings.TrySetKeys(GameAction.SteerLeft, new[] { Key.J }, out _);
        recorded.Settings.SteerMode = SteerMode.Step;
        recorded.Settings.GameSpeed = 60;
        recorded.Settings.ReducedMotion = true;
        var header = new ReplayHeader { Version = ReplayHeader.CurrentVersion(), Settings = System.Text.Json.JsonSerializer.Deserialize<System.Text.Json.JsonElement>(recorded.Settings.ToJson()) };

        var back = ReplayHeader.Parse(header.ToJson(), out var problem);
        Assert.Null(problem);
        // A new world starts from its own settings, so equality with the recorded ones must come
        // from ApplySettings.
        var replayed = new World(1);
        back!.ApplySettings(replayed);
        Assert.True(replayed.Settings.SameAs(recorded.Settings));
    }

    [Theory]
    [InlineData("{\"gameSpeed\": 55}")]
    [InlineData("{\"keys\": {\"steerLeft\": [\"Right\"]}}")]
    public void SettingsNoRecordingWritesAreRefusedInOneLine(string settings)
    {
        // The settings are well-formed JSON, so the refusal comes from their values and not from a
        // syntax error.
        var header = new ReplayHeader { Version = ReplayHeader.CurrentVersion(), Settings = System.Text.Json.JsonSerializer.Deserialize<System.Text.Json.JsonElement>(settings) };
        Assert.Null(ReplayHeader.Parse(header.ToJson(), out var problem));
        Assert.StartsWith("is not a replay (bad header: settings:", problem);
    }
}
