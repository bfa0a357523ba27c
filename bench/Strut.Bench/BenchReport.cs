/*
 * Gathers benchmark figures in the order they are added. Each is judged against its goal and
 * printed at once, while the JSON file and the overall verdict come from the stored list.
 */
using System.Text.Json;

namespace Strut.Bench;

/// <summary>Collects the results of every benchmark; prints them as a table and writes them as JSON.</summary>
public sealed class BenchReport
{
    private readonly List<BenchResult> m_results = new();

    public IReadOnlyList<BenchResult> Results => m_results;

    public void Add(string name, double value, string unit, Goal? goal = null)
    {
        // The goal tests the unrounded value: 0.15004 is stored and printed as 0.15, yet is judged
        // as 0.15004.
        var r = new BenchResult(name, Math.Round(value, 4), unit, goal?.Text, goal?.Test(value));
        m_results.Add(r);
        Console.WriteLine(Row(r));
    }

    public static string Header => $"{"benchmark",-52} {"value",14} {"unit",-10} {"goal",-10} holds";

    private static string Row(BenchResult r)
        => $"{r.Name,-52} {r.Value,14:0.####} {r.Unit,-10} {r.Goal ?? "-",-10} {(r.Holds switch { true => "yes", false => "NO", null => "-" })}";

    public void WriteJson(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, JsonSerializer.Serialize(m_results, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n");
    }

    /// <summary>
    /// Figures without a goal have a null Holds and count as holding, as does an empty report.
    /// </summary>
    public bool AllHold => m_results.TrueForAll(r => r.Holds != false);
}
