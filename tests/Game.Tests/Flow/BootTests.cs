/*
 * Runs the real boot scene in a service world, with a dummy game scene behind it, and checks in
 * which frame each part of the start-up happens. The constructor registers both scenes and listens
 * to the log; a test then chooses debug or release, requests the boot scene and steps frame by
 * frame. A debug menu template can be registered as a probe, which records the boot's state when
 * it is loaded and, through the log, the frame its copy is made in. Frame numbers count from the
 * first step, so the asserted order is exact.
 */
using Analytics;
using Libraries.Debugs;
using Strut.Content.Scenes;
using Strut.Engine;
using Strut.Game.Tests.Services;

namespace Strut.Game.Tests.Flow;

public class BootTests : IDisposable
{
    /// <summary>
    /// Created before the service world, which is built on it, and removed in Dispose.
    /// </summary>
    private readonly TempFolder m_folder = new();
    private readonly ServiceWorld m_sw;
    private World W => m_sw.W;

    /// <summary>The frame in which the dummy game scene was built (0 before).</summary>
    private int m_gameMainFrame;
    /// <summary>
    /// These records start empty for each test, because xUnit makes a new instance of the class per
    /// test.
    /// </summary>
    private int m_templateLoads;
    private readonly List<string> m_atTemplateLoad = new();
    private readonly List<int> m_menuCreatedFrames = new();

    public BootTests()
    {
        m_sw = new ServiceWorld(m_folder);
        W.Log.Lines.Subscribe((_, line) =>
        {
            // Reads the frame number back out of the probe's log line, so the prefix must stay the
            // same on both sides.
            if (line.StartsWith(FrameProbe.PREFIX)) m_menuCreatedFrames.Add(int.Parse(line[FrameProbe.PREFIX.Length..]));
        });
        W.Scenes.Register(BootScene.NAME, BootScene.Build);
        // Stands in for the real game scene: it only notes its build frame and leaves a root that
        // shows it was loaded.
        W.Scenes.Register("GameMain", w =>
        {
            m_gameMainFrame = w.Time.FrameCount;
            w.CreateNode("GameMainRoot");
        });
    }

    public void Dispose() => m_folder.Dispose();

    /// <summary>Registers a debug menu template that notes the boot's state when it is loaded and the frame it is copied in.</summary>
    private void RegisterDebugMenuTemplate()
    {
        // The factory runs when the boot loads the template, not here, so its notes show what was
        // already set up by then. The lookup of AppsFlyerObject must succeed at that moment, or
        // the note on it throws.
        W.Resources.RegisterTemplate("Prefabs/DebugMenu", () =>
        {
            m_templateLoads++;
            var root = W.FindRoot("AppsFlyerObject");
            m_atTemplateLoad.Add($"fps={W.Time.TargetFrameRate}");
            m_atTemplateLoad.Add($"multitouch={W.Input.MultiTouchEnabled}");
            m_atTemplateLoad.Add($"analytics={GameAnalyticsSdk.Of(W).InitializeCount}");
            m_atTemplateLoad.Add($"attributionKept={root!.SurvivesSceneLoad}");
            var t = W.CreateTemplate("DebugMenu");
            // The probe goes on the template so that the copy carries it and reports its own
            // creation.
            t.AddComponent<FrameProbe>();
            return t;
        });
    }

    /// <summary>Notes, in the world's log, the frame its copy is made in.</summary>
    private sealed class FrameProbe : Component
    {
        public const string PREFIX = "menu copy created at frame ";
        protected override void OnCreate() => World.Log.Info(PREFIX + World.Time.FrameCount);
    }

    /// <summary>Steps frames until the game scene is built (at most a few), returning the frame that requested it.</summary>
    private int RunUntilGameMain()
    {
        // Zero means no request seen yet, which is unambiguous because the first step is frame 1.
        int requested = 0;
        W.Scenes.LoadScene(BootScene.NAME);
        for (int i = 0; i < 10 && m_gameMainFrame == 0; i++)
        {
            W.Step(GameTime.FIXED_DELTA);
            // Checked after each step, when the boot scene's own load is already done, so a
            // pending load here is the one for the game scene. Only the first such frame is kept.
            if (requested == 0 && W.Scenes.IsLoadPending) requested = W.Time.FrameCount;
        }
        return requested;
    }

    [Fact]
    public void ReleaseBuildSetsTheDeviceUpInItsFirstFrameAndAsksForTheGameSceneInTheNext()
    {
        // The build kind is set before the boot scene is requested, so the boot sees it from its
        // first frame.
        DebugStatus.SetOverride(W, false);
        RegisterDebugMenuTemplate();
        W.Scenes.LoadScene(BootScene.NAME);

        m_sw.Steps(1);
        Assert.Equal(60, W.Time.TargetFrameRate);
        Assert.False(W.Input.MultiTouchEnabled);
        Assert.Equal(1, GameAnalyticsSdk.Of(W).InitializeCount);
        Assert.True(W.FindRoot("AppsFlyerObject")!.SurvivesSceneLoad);
        Assert.False(W.Scenes.IsLoadPending);

        // Release timing: set-up in frame 1, the request in frame 2, the game scene built in frame
        // 3. The menu template is registered but must stay unloaded.
        m_sw.Steps(1);
        Assert.True(W.Scenes.IsLoadPending);

        m_sw.Steps(1);
        Assert.Equal("GameMain", W.Scenes.ActiveSceneName);
        Assert.Equal(3, m_gameMainFrame);
        Assert.Equal(0, m_templateLoads);
        Assert.Empty(m_menuCreatedFrames);
    }

    [Fact]
    public void DebugBuildCopiesTheDebugMenuAfterTheDeviceSetupAndAsksForTheGameSceneOneFrameLater()
    {
        DebugStatus.SetOverride(W, true);
        RegisterDebugMenuTemplate();

        int requested = RunUntilGameMain();

        Assert.Equal(1, m_templateLoads);
        Assert.Equal(new[] { "fps=60", "multitouch=False", "analytics=1", "attributionKept=True" }, m_atTemplateLoad);
        // The load is asked in frame 1 and done at the start of frame 2, where the copy is made.
        Assert.Equal(new[] { 2 }, m_menuCreatedFrames);
        // One frame later than in release at both points: request in frame 3 instead of 2, build
        // in frame 4 instead of 3.
        Assert.Equal(3, requested);
        Assert.Equal(4, m_gameMainFrame);
    }

    /// <summary>
    /// With no template registered, the boot notes the missing path at info level, not as an error,
    /// and still asks for the game scene in frame 3, the same frame as with a menu.
    /// </summary>
    [Fact]
    public void DebugBuildWithoutAMenuTemplateLogsAndGoesOn()
    {
        DebugStatus.SetOverride(W, true);

        int requested = RunUntilGameMain();

        Assert.Contains(m_sw.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("Prefabs/DebugMenu"));
        Assert.Equal(3, requested);
        Assert.Equal("GameMain", W.Scenes.ActiveSceneName);
        Assert.Equal(0, m_sw.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSdkNodesSurviveIntoTheGameSceneAndTheBootSceneDoesNot(bool debug)
    {
        DebugStatus.SetOverride(W, debug);

        RunUntilGameMain();
        // One more frame after the game scene is built, so the checks see the world settled after
        // the change of scene.
        m_sw.Steps(1);

        Assert.NotNull(W.FindRoot("GameMainRoot"));
        Assert.True(W.FindRoot("FacebookSDKInitializer").IsAlive());
        Assert.True(W.FindRoot("AppsFlyerObject").IsAlive());
        // The boot scene's own root and the analytics node go with it, while the two SDK nodes
        // above are carried over.
        Assert.Null(W.FindRoot("Boot"));
        Assert.Null(W.FindRoot("GameAnalytics"));
        Assert.Equal(60, W.Time.TargetFrameRate);
        Assert.False(W.Input.MultiTouchEnabled);
        Assert.Equal(2, W.Scenes.LoadCount); // the boot scene, then the game scene once
    }

    [Fact]
    public void AfterBootBothServicesTakeTheLevelEvent()
    {
        DebugStatus.SetOverride(W, false);
        RunUntilGameMain();

        Assert.True(EventSender.Instance.IsReady);
        // Each service must hold exactly one event afterwards, so this also fails if the boot
        // itself had sent one or if the event went out twice.
        Assert.True(EventSender.Instance.SendLevelClear(5, 0));
        Assert.Single(SocialSdk.Of(W).Received);
        Assert.Single(AttributionSdk.Of(W).Received);
        Assert.True(AttributionSdk.Of(W).IsStarted);
    }
}
