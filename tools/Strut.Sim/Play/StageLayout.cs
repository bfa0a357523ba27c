namespace Strut.Sim.Play;

/// <summary>The parts of a built course the report names: its gate groups and thorns by row, the goal, the lane.</summary>
public sealed class StageLayout
{
    public int Stage { get; init; }
    public float LaneLeft { get; init; }
    public float LaneRight { get; init; }
    /// <summary>Forward speed that turns a row's Timing into its place along the course.</summary>
    public float Speed { get; init; }
    public float GoalTiming { get; init; }
    public int GoalRow { get; init; } = -1;
    public List<Row> Gates { get; } = new();
    public List<Row> Thorns { get; } = new();
    public int Money { get; init; }
    /// <summary>Every money pickup as built: its row, Timing and x across the course (not kept in report.json).</summary>
    public List<Pickup> Pickups { get; } = new();

    public readonly record struct Pickup(int Id, float Timing, float X);

    /// <summary>One row of the stage table: its id, Timing and PosX.</summary>
    public readonly record struct Row(int Id, float Timing, float PosX);
}
