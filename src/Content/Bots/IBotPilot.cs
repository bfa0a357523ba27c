namespace Strut.Content.Bots;

/// <summary>Where a steering bot heads the girl each frame, and how fast it lets itself move her sideways.</summary>
public interface IBotPilot
{
    /// <summary>The x the girl should head for this frame.</summary>
    float TargetX(Stage stage, Player player);
    /// <summary>Sideways speed the bot allows itself, in scene units per second.</summary>
    float LateralSpeed { get; }
    /// <summary>While the title is up: what can be worked out of the built stage before the run, so the run's frames make nothing.</summary>
    void Prepare(Stage stage) { }
}
