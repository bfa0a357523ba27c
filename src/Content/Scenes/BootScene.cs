using Analytics;
using Strut.Engine;

namespace Strut.Content.Scenes;

/// <summary>The boot scene: the boot sequence and the analytics services' nodes.</summary>
public static class BootScene
{
    public const string NAME = "Boot";

    public static void Build(World world)
    {
        var gameAnalytics = world.CreateNode("GameAnalytics").AddComponent<GameAnalyticsInitializer>();
        world.CreateNode("FacebookSDKInitializer").AddComponent<FacebookSDKInitializer>();
        var appsFlyer = world.CreateNode("AppsFlyerObject");
        appsFlyer.AddComponent<AttributionSdkObject>();

        var boot = world.CreateNode("Boot").AddComponent<Boot>();
        boot.m_gameAnalyticsInitializer = gameAnalytics;
        boot.m_appsFlyerObject = appsFlyer;
    }
}
