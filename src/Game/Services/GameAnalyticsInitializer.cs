using Analytics;
using Strut.Engine;

/// <summary>
/// Starts the game-analytics SDK. The boot sequence calls <see cref="Startup"/>; on the one
/// platform that asks for tracking authorisation first, the answer (whatever it is) starts it.
/// </summary>
public sealed class GameAnalyticsInitializer : Component, GameAnalyticsSdk.ITrackingAuthorizationListener
{
    public void Startup()
    {
        if (!OperatingSystem.IsIOS()) GameAnalyticsSdk.Of(World).Initialize();
    }

    public void OnTrackingNotDetermined() => GameAnalyticsSdk.Of(World).Initialize();
    public void OnTrackingRestricted() => GameAnalyticsSdk.Of(World).Initialize();
    public void OnTrackingDenied() => GameAnalyticsSdk.Of(World).Initialize();
    public void OnTrackingAuthorized() => GameAnalyticsSdk.Of(World).Initialize();
}
