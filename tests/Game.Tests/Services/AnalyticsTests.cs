/*
 * Checks that one SendLevelClear call ends as one event at each of two services, as JSON lines in
 * a file and as trace events, and that neither service gets it when one is not ready.
 * StartServices loads a scene with both SDK nodes, and must run before a send that is meant to
 * succeed. Sends go through the static EventSender.Instance, while the results are read from the
 * test's own world, its log, its trace and its folder. Further tests cover pausing, node lifetime,
 * GameAnalytics start-up and the separation of worlds.
 */
using System.Globalization;
using Analytics;
using Strut.Engine;

namespace Strut.Game.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test case, so each starts with its own folder and world,
/// and Dispose runs after it.
/// </summary>
public class AnalyticsTests : IDisposable
{
    private const string SOCIAL_LINE = "FB.LogAppEvent( AppEventName.AchievedLevel )";
    private const string ATTRIBUTION_LINE = "AppsFlyer.sendEvent( AFInAppEvents.LEVEL_ACHIEVED )";
    /// <summary>
    /// Compared whole with the logged line, so its spelling must match the sender's text letter for
    /// letter.
    /// </summary>
    private const string NOT_READY_LINE = "Faild to SendLevelClear(), Not ready to send an event.";

    private readonly TempFolder m_folder = new();
    private readonly ServiceWorld m_sw;

    public AnalyticsTests()
    {
        m_sw = new ServiceWorld(m_folder);
    }

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Looked up through the world on each use, so a test can reach the service before
    /// StartServices, for example to make its initialisation fail.
    /// </summary>
    private SocialSdk Social => SocialSdk.Of(m_sw.W);
    private AttributionSdk Attribution => AttributionSdk.Of(m_sw.W);

    /// <summary>The two SDK nodes of the boot scene, created as the boot scene creates them.</summary>
    private void StartServices()
    {
        m_sw.Load("Services", w =>
        {
            w.CreateNode("FacebookSDKInitializer").AddComponent<FacebookSDKInitializer>();
            w.CreateNode("AppsFlyerObject").AddComponent<AttributionSdkObject>();
        });
    }

    /// <summary>
    /// Keeps the order of the parameters, so comparing the result also checks order: level 5 and
    /// score 0 give "af_level=5", "af_score=0".
    /// </summary>
    private static string[] Pairs(AnalyticsEvent e)
    {
        var list = new string[e.Params.Count];
        for (int i = 0; i < list.Length; i++) list[i] = e.Params[i].Key + "=" + e.Params[i].Value;
        return list;
    }

    [Fact]
    public void LevelClearReachesTheSocialServiceThenTheAttributionServiceEachFollowedByItsLogLine()
    {
        StartServices();
        // At each service's log line, note what each stand-in has received by then.
        var seenAt = new List<string>();
        // Subscribed after StartServices, so start-up lines stay out of the list. The counts are
        // read while each line is being logged, which is what exposes the order of the steps.
        m_sw.W.Log.Lines.Subscribe((_, line) => seenAt.Add($"{line} social={Social.Received.Count} attribution={Attribution.Received.Count}"));

        bool sent = EventSender.Instance.SendLevelClear(5, 0);

        Assert.True(sent);
        var social = Assert.Single(Social.Received);
        Assert.Equal("fb_mobile_level_achieved", social.Name);
        Assert.Equal(new[] { "fb_level=5" }, Pairs(social));
        var attribution = Assert.Single(Attribution.Received);
        Assert.Equal("af_level_achieved", attribution.Name);
        Assert.Equal(new[] { "af_level=5", "af_score=0" }, Pairs(attribution));
        // The attribution=0 in the first entry proves that the social line is logged before the
        // other service receives anything.
        Assert.Equal(new[]
        {
            SOCIAL_LINE + " social=1 attribution=0",
            ATTRIBUTION_LINE + " social=1 attribution=1",
        }, seenAt);
    }

    [Fact]
    public void EachReceivedEventIsOneJsonLineInThePersistentFolderAndOneTraceEvent()
    {
        StartServices();

        EventSender.Instance.SendLevelClear(5, 0);

        Assert.Equal(new[]
        {
            "{\"service\":\"social\",\"name\":\"fb_mobile_level_achieved\",\"params\":{\"fb_level\":\"5\"}}",
            "{\"service\":\"attribution\",\"name\":\"af_level_achieved\",\"params\":{\"af_level\":\"5\",\"af_score\":\"0\"}}",
        }, File.ReadAllLines(m_folder.AnalyticsFile));
        // A trace line is matched by fragments, since it holds more than the event's own fields;
        // the file lines above are compared whole.
        var traced = m_sw.Trace.FindAll(t => t.Contains("\"event\":\"analytics\""));
        Assert.Equal(2, traced.Count);
        Assert.Contains("\"service\":\"social\",\"name\":\"fb_mobile_level_achieved\",\"params\":{\"fb_level\":\"5\"}", traced[0]);
        Assert.Contains("\"service\":\"attribution\",\"name\":\"af_level_achieved\",\"params\":{\"af_level\":\"5\",\"af_score\":\"0\"}", traced[1]);
    }

    [Fact]
    public void EventsOfLaterRunsAreAppended()
    {
        StartServices();
        EventSender.Instance.SendLevelClear(5, 0);

        // A second world over the same folder plays the later run. The first world's two lines
        // must stay at indexes 0 and 1, with the new ones at 2 and 3.
        var next = new ServiceWorld(m_folder);
        next.Load("Services", w =>
        {
            w.CreateNode("FacebookSDKInitializer").AddComponent<FacebookSDKInitializer>();
            w.CreateNode("AppsFlyerObject").AddComponent<AttributionSdkObject>();
        });
        EventSender.Instance.SendLevelClear(3, 1);

        var lines = File.ReadAllLines(m_folder.AnalyticsFile);
        Assert.Equal(4, lines.Length);
        Assert.Contains("\"fb_level\":\"3\"", lines[2]);
        Assert.Contains("\"af_level\":\"3\",\"af_score\":\"1\"", lines[3]);
    }

    [Theory]
    [InlineData(-3, 12, "-3", "12")]
    [InlineData(1234567, 0, "1234567", "0")]
    [InlineData(int.MaxValue, int.MinValue, "2147483647", "-2147483648")]
    public void ValuesArePlainDecimalTextWhateverTheCulture(int level, int score, string levelText, string scoreText)
    {
        StartServices();
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // An odd negative sign makes culture-dependent formatting visible: -3 would come out as
        // ~3.
        culture.NumberFormat.NegativeSign = "~";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try { Assert.True(EventSender.Instance.SendLevelClear(level, score)); }
        finally { CultureInfo.CurrentCulture = saved; }

        Assert.Equal(levelText, Social.Received[0].Param("fb_level"));
        Assert.Equal(levelText, Attribution.Received[0].Param("af_level"));
        Assert.Equal(scoreText, Attribution.Received[0].Param("af_score"));
        // The social event carries the level only; the score goes to the attribution service
        // alone.
        Assert.Null(Social.Received[0].Param("fb_score"));
    }

    [Fact]
    public void SocialServiceNotInitialisedDropsTheEventForBothWithOneError()
    {
        // Only the attribution node is created, so the social SDK is never initialised in this
        // world.
        m_sw.Load("Services", w => w.CreateNode("AppsFlyerObject").AddComponent<AttributionSdkObject>());

        Assert.False(EventSender.Instance.IsReady);
        bool sent = EventSender.Instance.SendLevelClear(5, 0);

        Assert.False(sent);
        // Compares the whole log, so a second error or a service's success line would fail the
        // test too.
        Assert.Equal(new[] { (LogLevel.Error, NOT_READY_LINE) }, m_sw.Lines);
        Assert.Empty(Social.Received);
        Assert.Empty(Attribution.Received);
        Assert.False(File.Exists(m_folder.AnalyticsFile));
    }

    [Fact]
    public void AttributionServiceStoppedDropsTheEventForBothWithOneError()
    {
        StartServices();
        Attribution.Stop(true);

        Assert.False(EventSender.Instance.SendLevelClear(5, 0));

        Assert.Equal(new[] { (LogLevel.Error, NOT_READY_LINE) }, m_sw.Lines);
        Assert.Empty(Social.Received);
        Assert.Empty(Attribution.Received);

        // A dropped event is not kept for later: after resuming, the single event received is the
        // one sent now.
        Attribution.Stop(false);
        Assert.True(EventSender.Instance.SendLevelClear(5, 0));
        Assert.Single(Attribution.Received);
    }

    [Fact]
    public void AFailedSocialInitialisationIsLoggedAndLeavesTheServicesNotReady()
    {
        // Must be set before the scene loads, because the initialiser runs during that load.
        Social.FailInitialization = true;
        StartServices();

        Assert.Contains((LogLevel.Info, "Failed to Initialize the Facebook SDK"), m_sw.Lines);
        Assert.Equal(0, Social.ActivateAppCount);
        Assert.False(EventSender.Instance.SendLevelClear(5, 0));
        Assert.Empty(Attribution.Received);
    }

    [Fact]
    public void SocialInitialiserActivatesTheAppAndStartsTheSdkOnlyOnce()
    {
        StartServices();
        Assert.Equal(1, Social.InitCount);
        Assert.Equal(1, Social.ActivateAppCount);

        // A second initialiser (say the boot scene built again) finds the SDK ready.
        m_sw.Load("Again", w => w.CreateNode("FacebookSDKInitializer").AddComponent<FacebookSDKInitializer>());
        // Initialisation is skipped when the SDK is ready, but the app is activated again, so only
        // the second count rises.
        Assert.Equal(1, Social.InitCount);
        Assert.Equal(2, Social.ActivateAppCount);
    }

    [Fact]
    public void TheSocialSdkInterfaceCoveringTheGamePausesIt()
    {
        StartServices();

        Social.SetGameShown(false);
        Assert.Equal(0f, m_sw.W.Time.TimeScale);
        // The time scale changes at once, while DeltaTime belongs to a frame and is checked after
        // one step.
        m_sw.Steps(1);
        Assert.Equal(0f, m_sw.W.Time.DeltaTime);

        Social.SetGameShown(true);
        Assert.Equal(1f, m_sw.W.Time.TimeScale);
    }

    [Fact]
    public void SocialInitialiserNodeSurvivesASceneLoad()
    {
        StartServices();
        // Both nodes are fetched before the next load, so their fate can be asked of the
        // references afterwards.
        var node = m_sw.W.FindRoot("FacebookSDKInitializer")!;
        var attribution = m_sw.W.FindRoot("AppsFlyerObject")!;

        m_sw.Load("Next", w => w.CreateNode("Other"));

        Assert.True(node.IsAlive());
        Assert.False(attribution.IsAlive()); // the boot sequence is what keeps that one
    }

    [Fact]
    public void GameAnalyticsStartsOnceAtStartupAndAgainOnEachTrackingAnswer()
    {
        // Adding the component initialises nothing; the explicit Startup call below does.
        m_sw.Load("Services", w => w.CreateNode("GameAnalytics").AddComponent<GameAnalyticsInitializer>());
        var init = m_sw.W.FindFirst<GameAnalyticsInitializer>()!;
        var sdk = GameAnalyticsSdk.Of(m_sw.W);
        Assert.False(sdk.IsInitialized);

        init.Startup();
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, sdk.InitializeCount);

        foreach (var answer in Enum.GetValues<GameAnalyticsSdk.TrackingAnswer>())
            sdk.AnswerTrackingAuthorization(init, answer);
        // One start from Startup plus one for each of the four tracking answers. A new answer in
        // the enum raises this number.
        Assert.Equal(5, sdk.InitializeCount);
    }

    [Fact]
    public void AnUnwritableAnalyticsFileIsLoggedAndTheEventStillCountsAsSent()
    {
        Directory.CreateDirectory(m_folder.Persistent);
        // A folder under the file's name makes each write fail, whatever rights the test runs
        // with.
        Directory.CreateDirectory(m_folder.AnalyticsFile); // a folder where the file should be
        StartServices();

        Assert.True(EventSender.Instance.SendLevelClear(5, 0));

        Assert.Single(Social.Received);
        Assert.Single(Attribution.Received);
        // One warning for each of the two events: a failed write neither stops the second service
        // nor turns the send into a failure.
        Assert.Equal(2, m_sw.Count(LogLevel.Warning));
        Assert.Equal(0, m_sw.Count(LogLevel.Error));
    }

    [Fact]
    public void EachWorldHasItsOwnServices()
    {
        StartServices();
        var other = new World();
        // The first world is already initialised here, so state shared between worlds would show
        // up as true.
        Assert.False(SocialSdk.Of(other).IsInitialized);
        Assert.NotSame(SocialSdk.Of(other), SocialSdk.Of(m_sw.W));
    }
}
