using System.Text.Json;
using Strut.Content;
using Strut.Engine;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// Generated courses for the scale figures, written as a data folder anyone can replay with
/// <c>--data</c>: a shipped stage repeated end to end with its goal moved to the far end, and
/// dense stages (a shipped stage plus many objects of one kind packed in seven lanes along its
/// first seconds of running).
/// </summary>
public static class Courses
{
    public const int LANES = 7;
    public const float DENSE_SECONDS = 12f;

    /// <summary>The rows of each shipped stage, from stage 1 on.</summary>
    public static List<List<StageDataTable.Data>> Shipped()
    {
        var shipped = new List<List<StageDataTable.Data>>();
        for (int id = 1; ; id++)
        {
            var rows = StageDataTable.Instance!.GetDataListFromStageId(id);
            if (rows == null || rows.Count == 0) break;
            shipped.Add(new List<StageDataTable.Data>(rows));
        }
        return shipped;
    }

    public static float Length(List<StageDataTable.Data> rows)
    {
        float end = 0;
        foreach (var r in rows) end = MathF.Max(end, r.Timing);
        return end;
    }

    /// <summary>The rows laid end to end factor times (only the last goal kept).</summary>
    public static List<StageDataTable.Data> Repeated(List<StageDataTable.Data> rows, int factor)
    {
        float length = Length(rows);
        var result = new List<StageDataTable.Data>();
        for (int k = 0; k < factor; k++)
            foreach (var r in rows)
            {
                if (r.ObjectType == (int)StageObjectType.Goal && k < factor - 1) continue;
                result.Add(new StageDataTable.Data { Id = result.Count + 1, ObjectType = r.ObjectType, Timing = r.Timing + k * length, PosX = r.PosX });
            }
        return result;
    }

    /// <summary>The rows plus count objects of one kind, in seven lanes, evenly along the first seconds.</summary>
    public static List<StageDataTable.Data> Dense(List<StageDataTable.Data> rows, StageObjectType kind, int count)
    {
        var result = new List<StageDataTable.Data>(rows.Count + count);
        int perLane = (count + LANES - 1) / LANES;
        for (int i = 0; i < count; i++)
        {
            int lane = i % LANES, row = i / LANES;
            result.Add(new StageDataTable.Data { ObjectType = (int)kind, Timing = (row + 1) * DENSE_SECONDS / (perLane + 1), PosX = lane / (float)(LANES - 1) });
        }
        result.AddRange(rows);
        // The stage builder takes rows in file order; keep them by timing, as a designer's table is.
        result.Sort((a, b) => a.Timing.CompareTo(b.Timing));
        for (int i = 0; i < result.Count; i++) result[i].Id = i + 1;
        return result;
    }

    /// <summary>Writes a stage object table of the given stages (1, 2, ...) into data/DataTable.</summary>
    public static void WriteTable(string data, params List<StageDataTable.Data>[] stages)
    {
        string tables = Path.Combine(data, "DataTable");
        Directory.CreateDirectory(tables);
        var all = new List<object>();
        int id = 1;
        for (int s = 0; s < stages.Length; s++)
            foreach (var r in stages[s]) all.Add(new { Id = id++, StageId = s + 1, r.ObjectType, r.Timing, r.PosX });
        File.WriteAllText(Path.Combine(tables, "StageDataTable.json"), JsonSerializer.Serialize(new { Elements = all }));
    }

    /// <summary>A world waiting at the title of a stage (the tables loaded, the stage built).</summary>
    public static World TitleWorld(string dir, string? data, int stage, LaunchOptions.AutoplayMode bot = LaunchOptions.AutoplayMode.Off)
    {
        var w = new World(1);
        w.Files = new Files(dir);
        GameContent.Install(w, new LaunchOptions { Autoplay = bot, Stage = stage, SaveDir = dir, DataDir = data, Headless = true });
        w.Scenes.LoadScene(GameContent.FIRST_SCENE);
        for (int f = 0; f < 1000; f++)
        {
            GameContent.BeforeFrame(w);
            w.Step(GameTime.FIXED_DELTA);
            if (w.FindFirst<GameMain>()?.CurrentState == GameMain.GameState.TitleWait) return w;
        }
        throw new InvalidOperationException("the game never reached its title");
    }
}
