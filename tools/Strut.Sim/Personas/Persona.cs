namespace Strut.Sim.Personas;

/// <summary>
/// One kind of player the simulator plays as, with the parameters of its row in the persona file
/// (a missing member keeps the value here).
/// </summary>
public sealed class Persona
{
    public string Name { get; set; } = "";
    public PersonaKind Kind { get; set; }
    /// <summary>Shortest and longest reaction delay, drawn once a play (casual).</summary>
    public float ReactionMinMs { get; set; } = 150f;
    public float ReactionMaxMs { get; set; } = 350f;
    /// <summary>Size of the wobble of the aim, in scene units (casual).</summary>
    public float Noise { get; set; } = 0.35f;
    /// <summary>How far the seen target must move from the aim before the aim follows, in scene units (casual).</summary>
    public float Correction { get; set; } = 0.8f;
    /// <summary>Sideways speed the persona allows itself, in scene units per second.</summary>
    public float LateralSpeed { get; set; } = 10f;
    /// <summary>Distance kept from a thorn's centre, in scene units (cautious).</summary>
    public float Clearance { get; set; } = 2.8f;

    public enum PersonaKind { Expert, Casual, Greedy, Cautious, Idle }
}
