using Analytics;
using Strut.Engine;

namespace Strut.Content.Scenes;

/// <summary>
/// The boot scene: the screen fade, the boot sequence and the analytics services' nodes. The fade
/// is built first, at the root, so the very first frame drawn is covered and the fade outlives
/// every game scene without keeping any of that scene's nodes alive.
/// </summary>
public static class BootScene
{
    public const string NAME = "Boot";

    public static void Build(World world)
    {
        UiBuilder.BuildFade(world);
        var gameAnalytics = world.CreateNode("GameAnalytics").AddComponent<GameAnalyticsInitializer>();
        world.CreateNode("FacebookSDKInitializer").AddComponent<FacebookSDKInitializer>();
        var appsFlyer = world.CreateNode("AppsFlyerObject");
        appsFlyer.AddComponent<AttributionSdkObject>();

        UiBuilder.BuildPause(world);

        var boot = world.CreateNode("Boot").AddComponent<Boot>();
        boot.m_gameAnalyticsInitializer = gameAnalytics;
        boot.m_appsFlyerObject = appsFlyer;
    }
}
