using System.Text.Json.Serialization;

namespace Strut.Bench;

/// <summary>One measured figure, with the goal it is held to (if any) and whether it holds.</summary>
public sealed record BenchResult(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("value")] double Value,
    [property: JsonPropertyName("unit")] string Unit,
    [property: JsonPropertyName("goal")] string? Goal,
    [property: JsonPropertyName("holds")] bool? Holds);
