namespace Strut.Bench;

/// <summary>A benchmark: builds what it measures, runs it and adds its figures to the report.</summary>
public interface IBenchmark
{
    /// <summary>Short name used by --only.</summary>
    string Name { get; }
    void Run(BenchReport report);
}
