using System.Collections;
using Games.Debugs;
using Libraries.Debugs;
using Strut.Engine;

/// <summary>
/// The boot scene's sequence: device settings, analytics start-up, the debug menu in debug
/// builds, then one frame later the game scene.
/// </summary>
public sealed class Boot : Component
{
    public const int TARGET_FRAME_RATE = 60;
    public const string GAME_SCENE = "GameMain";

    [Designer] internal GameAnalyticsInitializer? m_gameAnalyticsInitializer;
    [Designer] internal Node? m_appsFlyerObject;

    protected override void OnStart() => StartTask(InitAsync());

    private IEnumerator InitAsync()
    {
        World.Time.TargetFrameRate = TARGET_FRAME_RATE;
        World.Input.MultiTouchEnabled = false;

        if (m_gameAnalyticsInitializer.IsAlive()) m_gameAnalyticsInitializer!.Startup();
        else World.Log.Warning("Boot: no game-analytics initialiser is set");

        if (m_appsFlyerObject.IsAlive()) World.DontDestroyOnLoad(m_appsFlyerObject!);
        else World.Log.Warning("Boot: no attribution SDK node is set");

        if (DebugStatus.IsDebug) yield return StartTask(DebugMenuCreator.Instance.Create());

        yield return null;
        World.Scenes.LoadScene(GAME_SCENE);
    }
}
