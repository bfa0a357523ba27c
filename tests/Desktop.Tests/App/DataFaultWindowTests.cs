namespace Strut.Desktop.Tests.App;

/// <summary>A window run whose stage object table will not load: the card is up, and Esc or the close button ends the game cleanly.</summary>
public sealed class DataFaultWindowTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-faultwin-");
    private readonly string m_data;

    public DataFaultWindowTests()
    {
        m_data = m_dir.CopyIn(Path.Combine(AppContext.BaseDirectory, "Resources"), "data");
        string table = Path.Combine(m_data, "DataTable", "StageDataTable.json");
        string good = File.ReadAllText(table);
        int at = good.IndexOf("\"Timing\": 1.1,", StringComparison.Ordinal);
        File.WriteAllText(table, good[..at] + "\"Timing\": ," + good[(at + "\"Timing\": 1.1,".Length)..]);
    }

    public void Dispose() => m_dir.Dispose();

    [SkippableTheory]
    [InlineData("Escape")]
    [InlineData("close")]
    public void FromTheCardEscOrTheCloseButtonEndsTheGameWithExitZero(string how)
    {
        XSession.Require();
        using var x = new XSession();
        var game = x.StartGame("--trace", x.TracePath, "--data", m_data, "--watch=off", "--window", "540x960");
        var window = x.WaitForWindow();
        x.WaitForTrace("\"data_fault\"", 60);
        Assert.Contains(x.Trace(), l => l.Contains("\"data_fault\"") && l.Contains("\"row\":3") && l.Contains("a number is missing"));
        // A few frames with the card up before the key.
        Thread.Sleep(300);

        if (how == "close") WindowManagerClose.Request(x.Display, window);
        else x.X("key", "--window", window, how);

        Assert.True(game.WaitForExit(15_000), $"the game ran on after {how}");
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(x.Trace(), l => l.Contains("\"paused\""));
        // The parser's words are in the log the game writes, not only on the card.
        Assert.Contains("is an invalid start of a value", x.ErrorOutput(game));
    }
}
