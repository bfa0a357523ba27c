using Strut.Engine;

namespace Strut.Game.Tests.Services;

/// <summary>A temporary folder laid out as the game's: the persistent data folder and the content beside the "executable".</summary>
internal sealed class TempFolder : IDisposable
{
    private readonly TempDir m_dir = new("strut-services-");

    public string Root => m_dir.Path;
    /// <summary>The persistent data folder (not created: the game makes it on its first write).</summary>
    public string Persistent => m_dir.Combine("data");
    /// <summary>The content folder beside the "executable".</summary>
    public string Content => m_dir.Combine(Path.Combine("app", "Resources"));

    public string SaveFile => Path.Combine(Persistent, SaveFiles.SAVE);
    public string AnalyticsFile => Path.Combine(Persistent, SaveFiles.ANALYTICS);

    public void Dispose() => m_dir.Dispose();
}
