using System.Text.Json;

namespace Strut.Bench.Benchmarks;

/// <summary>
/// The managed memory the soak suite measured after 1, 50 and 200 plays, read from the file it
/// leaves (run `dotnet test tests/Soak.Tests -c Release` first). Flat means the 200-play figure is
/// within 4 MB of the 50-play one, the same bound the soak asserts.
/// </summary>
public sealed class SoakMemoryBench : IBenchmark
{
    private const double FLAT_MARGIN_BYTES = 4 * 1024 * 1024;

    public string Name => "soak memory";

    public void Run(BenchReport report)
    {
        var env = Environment.GetEnvironmentVariable("STRUT_SOAK_MEMORY");
        string path = string.IsNullOrEmpty(env) ? Path.Combine(Program.RepositoryRoot(), "TestResults", "soak-memory.json") : env;
        if (!File.Exists(path))
        {
            Console.WriteLine($"soak memory: no figures at \"{path}\" (run the soak suite first)");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            double after50 = double.NaN;
            foreach (var m in doc.RootElement.GetProperty("memory").EnumerateArray())
            {
                int plays = m.GetProperty("plays").GetInt32();
                double value = m.GetProperty("value").GetDouble() / (1024 * 1024);
                if (plays == 50) after50 = value;
                Goal? goal = plays == 200 && !double.IsNaN(after50) ? Goal.AtMost(Math.Round(after50 + FLAT_MARGIN_BYTES / (1024 * 1024), 3)) : null;
                report.Add($"soak: managed memory after {plays} plays", value, "MB", goal);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            Console.WriteLine($"soak memory: \"{path}\" cannot be read ({e.Message})");
        }
    }
}
