namespace Strut.Sim.Play;

/// <summary>What one play did, read from its trace: the result, the outfit, and where money came and went.</summary>
public sealed class PlayRecord
{
    public int Stage { get; set; }
    public string Persona { get; init; } = "";
    /// <summary>The girl reached the goal and was judged.</summary>
    public bool Finished { get; set; }
    public bool Cleared { get; set; }
    public string Shirts { get; set; } = "";
    public string Skirt { get; set; } = "";
    public string Heels { get; set; } = "";
    /// <summary>Steps of 1/60 s from the start of the run to the judging at the goal.</summary>
    public int Steps { get; set; }
    /// <summary>The course the play ran on (taken from the built stage).</summary>
    public StageLayout? Layout { get; set; }
    public List<Mark> Marks { get; } = new();
    /// <summary>The rows of the pickups the play picked up at least once.</summary>
    public HashSet<int> PickedRows { get; } = new();
    /// <summary>Gate groups in the order she reached them, with the money she carried into each.</summary>
    public List<GateVisit> Gates { get; } = new();
    /// <summary>Every thorn hit, with the money it cost.</summary>
    public List<ThornHit> Thorns { get; } = new();

    public string OutfitPath => $"{Shirts}/{Skirt}/{Heels}";

    public enum MarkKind { Picked, Lost, Spent }

    /// <summary>A place on the course where money was picked, lost or spent; count money there.</summary>
    public readonly record struct Mark(MarkKind Kind, float Z, float X, int Count);

    public sealed class GateVisit
    {
        public int Row;
        public int Group = -1;
        public int CarriedIn;
        public float Z, X;
    }

    public readonly record struct ThornHit(int Row, int Lost, float Z, float X);
}
