using Strut.Sim.Play;

namespace Strut.Sim.Report;

/// <summary>
/// The course seen from above as a grid: <see cref="Lanes"/> columns across the lane (left to
/// right) by timing cells of <see cref="CELL_TIMING"/> seconds of running along it, each layer
/// counting money there. Places outside the lane or past the last cell count in the edge cells, so
/// each layer adds up to the trace's count. Layers: money picked, money lost to thorns, money
/// spent at gates, and where failing plays fell short (money they lost, money they never picked up,
/// where it lay, and gate groups they went through with nothing to spend).
/// </summary>
public sealed class FailureMap
{
    public const int LANES = 20;
    public const float CELL_TIMING = 0.25f;
    public static readonly string[] LAYER_NAMES = { "picked", "lost", "spent", "short" };

    public FailureMap(float laneLeft, float laneRight, int cells)
    {
        LaneLeft = laneLeft;
        LaneRight = laneRight;
        Cells = Math.Max(1, cells);
        Layers = new int[LAYER_NAMES.Length][];
        for (int i = 0; i < Layers.Length; i++) Layers[i] = new int[Cells * LANES];
    }

    public int Lanes => LANES;
    public float LaneLeft { get; }
    public float LaneRight { get; }
    public int Cells { get; }
    /// <summary>Per layer (in <see cref="LAYER_NAMES"/> order), the counts at [cell * Lanes + lane].</summary>
    public int[][] Layers { get; }

    public enum Layer { Picked = 0, Lost = 1, Spent = 2, Short = 3 }

    /// <summary>The map of a course: cells up to a second past its goal.</summary>
    public static FailureMap For(StageLayout layout)
        => new(layout.LaneLeft, layout.LaneRight, (int)MathF.Ceiling((layout.GoalTiming + 1f) / CELL_TIMING));

    public void Add(Layer layer, float timing, float x, int count)
    {
        if (count == 0) return;
        int cell = float.IsFinite(timing) ? (int)MathF.Floor(timing / CELL_TIMING) : 0;
        cell = Math.Clamp(cell, 0, Cells - 1);
        float width = LaneRight - LaneLeft;
        int lane = width > 0f && float.IsFinite(x) ? (int)MathF.Floor((x - LaneLeft) / width * LANES) : LANES / 2;
        lane = Math.Clamp(lane, 0, LANES - 1);
        Layers[(int)layer][cell * LANES + lane] += count;
    }

    public int Total(Layer layer)
    {
        int sum = 0;
        foreach (int v in Layers[(int)layer]) sum += v;
        return sum;
    }

    /// <summary>Adds another map of the same course, cell by cell.</summary>
    public void Add(FailureMap other)
    {
        if (other.Cells != Cells) throw new InvalidDataException($"failure maps of {Cells} and {other.Cells} cells cannot be added");
        for (int l = 0; l < Layers.Length; l++)
            for (int i = 0; i < Layers[l].Length; i++) Layers[l][i] += other.Layers[l][i];
    }
}
