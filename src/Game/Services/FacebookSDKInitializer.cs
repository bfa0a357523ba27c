using Analytics;
using Strut.Engine;

/// <summary>
/// Starts the social network's SDK when the boot scene is built and keeps its own node for the
/// whole run. While the SDK's own interface covers the game, the game is paused.
/// </summary>
public sealed class FacebookSDKInitializer : Component
{
    protected override void OnCreate()
    {
        var sdk = SocialSdk.Of(World);
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(InitCallback, OnHideUnity);
        World.DontDestroyOnLoad(Node);
    }

    private void InitCallback()
    {
        var sdk = SocialSdk.Of(World);
        if (sdk.IsInitialized) sdk.ActivateApp();
        else World.Log.Info("Failed to Initialize the Facebook SDK");
    }

    private void OnHideUnity(bool isGameShown) => World.Time.TimeScale = isGameShown ? 1f : 0f;
}
