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

    /// <summary>The services of a last-stage clear: both analytics SDKs started, the save manager, stage 5 of 5.</summary>
    public SaveDataManager MakeClearServices()
    {
        Load("Game", w =>
        {
            w.CreateNode("FacebookSDKInitializer").AddComponent<FacebookSDKInitializer>();
            w.CreateNode("AppsFlyerObject").AddComponent<Analytics.AttributionSdkObject>();
            w.CreateNode("SaveDataManager").AddComponent<SaveDataManager>();
            var p = w.CreateNode("GameParam").AddComponent<GameParam>();
            p.m_startStage = 5;
            p.m_stageMax = 5;
        });
        return SaveDataManager.Instance!;
    }

    /// <summary>What the main loop does at a clear of the last stage: the first one also sends the level event.</summary>
    public static void ClearLastStage(SaveDataManager save)
        => save.AddClearAndSave(() => Analytics.EventSender.Instance.SendLevelClear(5, 0));

    /// <summary>Adds a save data manager in a scene of its own (as the game scene holds one).</summary>
    public SaveDataManager MakeSaveDataManager()
    {
        Load("Save", w => w.CreateNode("SaveDataManager").AddComponent<SaveDataManager>());
        return SaveDataManager.Instance!;
    }
}
