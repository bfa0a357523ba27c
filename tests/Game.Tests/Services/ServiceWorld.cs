using Strut.Engine;

namespace Strut.Game.Tests.Services;

/// <summary>A world on a temp persistent folder whose log lines and trace are captured.</summary>
internal sealed class ServiceWorld
{
    public ServiceWorld(TempFolder folder)
    {
        W = new World();
        W.Files = new Files(folder.Persistent, folder.Content);
        W.Log.Lines.Subscribe((level, line) => Lines.Add((level, line)));
        W.Trace.Capture();
    }

    public World W { get; }
    public List<(LogLevel Level, string Text)> Lines { get; } = new();
    public List<string> Trace => W.Trace.Captured!;

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var l in Lines) if (l.Level == level) n++;
        return n;
    }

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) W.Step(GameTime.FIXED_DELTA);
    }

    /// <summary>Builds a scene whose builder runs now and steps its first frame.</summary>
    public void Load(string name, Action<World> build)
    {
        W.Scenes.Register(name, build);
        W.Scenes.LoadScene(name);
        Steps(1);
    }

    /// <summary>Adds a save data manager in a scene of its own (as the game scene holds one).</summary>
    public SaveDataManager MakeSaveDataManager()
    {
        Load("Save", w => w.CreateNode("SaveDataManager").AddComponent<SaveDataManager>());
        return SaveDataManager.Instance!;
    }
}
