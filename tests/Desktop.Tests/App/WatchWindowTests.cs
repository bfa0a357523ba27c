using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Strut.Desktop.Tests.App;

/// <summary>
/// Live reload in a real window run on a display of its own: the test edits the files of a --data
/// folder while the game plays and reads the trace the game writes.
/// </summary>
public sealed class WatchWindowTests : IDisposable
{
    private readonly TempDir m_dir = new("strut-watchwin-");
    private XSession? m_x;
    private readonly string m_data;
    private string Data => m_data;
    private string TracePath => m_dir.Combine("run.trace.jsonl");

    public WatchWindowTests()
    {
        m_data = m_dir.CopyIn(Path.Combine(AppContext.BaseDirectory, "Resources"), "data");
    }

    public void Dispose()
    {
        m_x?.Dispose();
        m_dir.Dispose();
    }

    private Process StartGame()
    {
        XSession.Require();
        m_x = new XSession();
        return StrutProcess.Start(new[]
        {
            "--data", Data, "--watch", "--autoplay", "--fixed-step", "--seed", "1", "--frames", "3000",
            "--save-dir", m_dir.Combine("save"), "--trace", TracePath,
        }, display: m_x.Display).Process;
    }

    /// <summary>Waits for a trace line holding every fragment, after the first <paramref name="skip"/> lines; its index.</summary>
    private int WaitForLine(int skip, params string[] fragments) => TraceFile.WaitFor(TracePath, skip, 40, fragments);

    private void Edit(string relative, Action<JsonNode> change)
    {
        string file = Path.Combine(Data, relative);
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        change(root);
        File.WriteAllText(file, root.ToJsonString());
    }

    [SkippableFact]
    public void EditsOfTheDataFolderRebuildTheStageRefuseABrokenFileAndReloadParameters()
    {
        using var game = StartGame();
        try
        {
            int at = WaitForLine(0, "\"stage_built\"", "\"money\":38");
            at = WaitForLine(at, "\"main_state\"", "\"Game\"");

            Edit("DataTable/StageDataTable.json", root =>
            {
                var rows = root["Elements"]!.AsArray();
                for (int i = rows.Count - 1; i >= 0; i--)
                    if ((int)rows[i]!["StageId"]! == 1 && (int)rows[i]!["ObjectType"]! == 2) rows.RemoveAt(i);
            });
            at = WaitForLine(at, "\"data_reloaded\"", "StageDataTable.json", "\"ok\":true");
            at = WaitForLine(at, "\"stage_built\"", "\"stage\":1", "\"money\":0");
            at = WaitForLine(at, "\"main_state\"", "\"Game\"");

            File.WriteAllText(Path.Combine(Data, "DataTable", "StageDataTable.json"), "{ \"Elements\": [ {");
            at = WaitForLine(at, "\"data_reloaded\"", "StageDataTable.json", "\"ok\":false");
            Thread.Sleep(500);
            Assert.True(WaitForLine(0, "\"error\"", "the previous data stays in play") > 0);

            Edit("Params/PlayerParam.json", root => root["m_frontMoveSpeed"] = 12.5);
            at = WaitForLine(at, "\"data_reloaded\"", "PlayerParam.json", "\"ok\":true");
            // The reloaded scene builds the stage again from the last good rows.
            at = WaitForLine(at, "\"stage_built\"", "\"stage\":1", "\"money\":0");
            WaitForLine(at, "\"main_state\"", "\"Game\"");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
