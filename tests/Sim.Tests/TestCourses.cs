using System.Globalization;
using System.Text;

namespace Strut.Sim.Tests;

/// <summary>Data folders with short stages of a test's own, for quick simulated plays.</summary>
public static class TestCourses
{
    public const int START = 0, GOAL = 1, MONEY = 2, GATE = 3, THORNS = 4;
    public static readonly float[] COLUMNS = { 0.1297f, 0.5f, 0.8703f };

    /// <summary>One stage: a row list of (type, timing, posX), written with ids from 1 as stage 1.</summary>
    public static void Write(TempDir dir, IEnumerable<(int Type, float Timing, float PosX)> rows)
    {
        var sb = new StringBuilder("{\"Elements\":[");
        int id = 1;
        foreach (var (type, timing, posX) in rows)
        {
            if (id > 1) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{\"Id\":{id++},\"StageId\":1,\"ObjectType\":{type},\"Timing\":{timing},\"PosX\":{posX}}}");
        }
        sb.Append("]}");
        dir.Write("DataTable/StageDataTable.json", sb.ToString());
        dir.Write("DataTable/StageParamTable.json", "{\"Elements\":[{\"StageId\":1,\"ShirtsClearLevel\":6,\"SkirtClearLevel\":6,\"HeelsClearLevel\":0}]}");
    }

    /// <summary>Two gate groups and the goal, with no money anywhere.</summary>
    public static IEnumerable<(int, float, float)> NoMoney()
        => new[] { (START, 0f, 0.5f), (GATE, 2f, 0.5f), (GATE, 4f, 0.5f), (GOAL, 5.5f, 0.5f) };

    /// <summary>Two gate groups, each after a carpet of money across all three columns.</summary>
    public static IEnumerable<(int, float, float)> Carpeted()
    {
        yield return (START, 0f, 0.5f);
        foreach (float gate in new[] { 2.6f, 5.2f })
        {
            for (float t = gate - 2.2f; t < gate - 0.5f; t += 0.1f)
                foreach (float x in COLUMNS) yield return (MONEY, MathF.Round(t, 2), x);
            yield return (GATE, gate, 0.5f);
        }
        yield return (GOAL, 6.5f, 0.5f);
    }

    /// <summary>A money line in the middle with a thorn on it, then a gate group and the goal.</summary>
    public static IEnumerable<(int, float, float)> ThornOnTheLine()
    {
        yield return (START, 0f, 0.5f);
        for (float t = 0.5f; t < 1.6f; t += 0.1f) yield return (MONEY, MathF.Round(t, 2), 0.5f);
        yield return (THORNS, 1.9f, 0.5f);
        yield return (THORNS, 2.3f, 0.1297f);
        yield return (GATE, 3f, 0.5f);
        yield return (GOAL, 4f, 0.5f);
    }
}
