using System.Diagnostics;
using System.Text.Json;

namespace Strut.Desktop.Tests.Editor;

/// <summary>
/// The course editor tried as a designer would: a copy of the shipped tables as the --data folder,
/// the editor's window on a private X server, real keys and clicks through it (xdotool), the saved
/// file read back, and the game started from the editor traced.
/// </summary>
public class EditorWindowTests
{
    private const string TABLE = "DataTable/StageDataTable.json";

    private static int MoneyRows(string file, int stage)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        int n = 0;
        foreach (var row in doc.RootElement.GetProperty("Elements").EnumerateArray())
            if (row.GetProperty("StageId").GetInt32() == stage && row.GetProperty("ObjectType").GetInt32() == 2) n++;
        return n;
    }

    private static void WaitForFile(string file, Func<byte[], bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(45);
        while (DateTime.UtcNow < until)
        {
            try { if (done(File.ReadAllBytes(file))) return; }
            catch (IOException) { }
            Thread.Sleep(50);
        }
        throw new TimeoutException(what);
    }

    private static string WaitForWindowNamed(XSession x, string name)
    {
        // A loaded machine can take long to open a window under the software renderer.
        var until = DateTime.UtcNow.AddSeconds(90);
        while (DateTime.UtcNow < until)
        {
            if (x.Run("xdotool", new[] { "search", "--onlyvisible", "--name", name }, out var output) == 0)
            {
                var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
                if (id != null) return id;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window named {name}");
    }

    /// <summary>An X session of its own and a --data folder holding a copy of the shipped stage table.</summary>
    private static XSession Session(out string data, out string table)
    {
        XSession.Require();
        var x = new XSession();
        data = Path.Combine(x.Folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "DataTable"));
        table = Path.Combine(data, TABLE);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", TABLE), table);
        return x;
    }

    /// <summary>A key held the way a hand holds one: the modifier down, the key, the modifier up.</summary>
    private static void Chord(XSession x, string modifier, string key)
        => x.X("keydown", modifier, "sleep", "0.05", "key", key, "sleep", "0.05", "keyup", modifier);

    [SkippableFact]
    public void AMoneyAddedAndSavedIsPlayedAndUndoingItSavesTheOriginalBytes()
    {
        using var x = Session(out string data, out string table);
        byte[] original = File.ReadAllBytes(table);
        int money = MoneyRows(table, 1);

        x.StartGame("--edit", "--data", data, "--stage", "1", "--window", "1280x720", "--trace", x.TracePath);
        // The title loses its "(opening)" once the editor has drawn and listens.
        string w = WaitForWindowNamed(x, "^Strut course editor$");
        // A click on the road a little way up the course puts the cursor there.
        x.X("mousemove", "--window", w, "500", "300", "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        x.X("key", "1");
        Chord(x, "ctrl", "s");
        WaitForFile(table, b => !b.AsSpan().SequenceEqual(original), "Ctrl+S did not write the table");

        Assert.Equal(money + 1, MoneyRows(table, 1));

        // The game loads the saved table: its build counts the new money.
        var game = Process.Start(new ProcessStartInfo("dotnet", new[]
        {
            typeof(Strut.Desktop.Program).Assembly.Location, "--headless", "--frames", "30", "--data", data, "--stage", "1",
            "--save-dir", Path.Combine(x.Folder, "save2"), "--trace", Path.Combine(x.Folder, "headless.jsonl"),
        }) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        Assert.True(game.WaitForExit(60_000));
        Assert.Contains(File.ReadAllLines(Path.Combine(x.Folder, "headless.jsonl")), l => l.Contains("\"stage_built\"") && l.Contains($"\"money\":{money + 1}"));

        Chord(x, "ctrl", "z");
        Chord(x, "ctrl", "s");
        WaitForFile(table, b => b.AsSpan().SequenceEqual(original), "undo and save did not give the original bytes back");

        x.X("key", "F5");
        int from = x.WaitForTrace("\"play_from\"", 60);
        using (var line = JsonDocument.Parse(x.Trace()[from]))
            Assert.True(line.RootElement.GetProperty("z").GetSingle() > 0f, "the play did not start partway along");
        x.WaitForTrace("\"main_state\",\"state\":\"Game\"", 30, from);

        // Esc in the game's window ends the play; the editor is still there with its edits.
        string gameWindow = WaitForWindowNamed(x, "^Strut$");
        x.X("mousemove", "--window", gameWindow, "200", "200", "key", "Escape");
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && x.Run("xdotool", new[] { "search", "--onlyvisible", "--name", "^Strut$" }, out _) == 0) Thread.Sleep(100);
        Assert.NotEqual(0, x.Run("xdotool", new[] { "search", "--onlyvisible", "--name", "^Strut$" }, out _));
        Assert.Equal(0, x.Run("xdotool", new[] { "search", "--onlyvisible", "--name", "^Strut course editor$" }, out _));
    }

    [SkippableFact]
    public void ClosingWithUnsavedEditsAsksOnceAndASecondCloseLeaves()
    {
        using var x = Session(out string data, out string table);
        byte[] original = File.ReadAllBytes(table);

        var editor = x.StartGame("--edit", "--data", data, "--stage", "2", "--window", "800x600");
        string w = WaitForWindowNamed(x, "^Strut course editor$");
        x.X("mousemove", "--window", w, "200", "200", "key", "3");
        Thread.Sleep(500);
        WindowManagerClose.Request(x.Display, w);
        Assert.False(editor.WaitForExit(3000), "the editor closed with unsaved edits without asking");
        WindowManagerClose.Request(x.Display, w);
        Assert.True(editor.WaitForExit(15_000), "a second close did not end the editor");
        Assert.Equal(0, editor.ExitCode);
        Assert.Equal(original, File.ReadAllBytes(table));
        Assert.Contains("unsaved edits", x.ErrorOutput(editor));
    }
}
