namespace Strut.Engine;

/// <summary>
/// Scenes are built by name from registered builders. A load requested during a frame happens
/// at the start of the next frame: every root not marked to survive is destroyed, then the new
/// scene is built whole before any of its creation calls run.
/// </summary>
public sealed class SceneManager
{
    private readonly World m_world;
    private readonly Dictionary<string, Action<World>> m_builders = new();
    private string? m_pending;

    internal SceneManager(World world) { m_world = world; }

    /// <summary>Name of the scene loaded last (empty before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Number of loads done so far.</summary>
    public int LoadCount { get; private set; }

    public bool IsLoadPending => m_pending != null;

    public void Register(string name, Action<World> builder) => m_builders[name] = builder;

    public bool Has(string name) => m_builders.ContainsKey(name);

    /// <summary>Asks for a scene to replace the current one at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!m_builders.ContainsKey(name))
        {
            m_world.Log.Error($"scene \"{name}\" is not registered");
            return;
        }
        m_pending = name;
    }

    internal void ApplyPendingLoad()
    {
        if (m_pending == null) return;
        string name = m_pending;
        m_pending = null;
        m_world.ClearSceneRoots();
        ActiveSceneName = name;
        LoadCount++;
        m_world.BeginBuild();
        try { m_builders[name](m_world); }
        catch (Exception e) { m_world.Log.Exception(e, null); }
        finally { m_world.EndBuild(); }
    }
}
