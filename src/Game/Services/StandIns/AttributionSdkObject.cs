using Strut.Engine;

namespace Analytics
{
    /// <summary>The attribution SDK's component on its own node in the boot scene: starts the SDK.</summary>
    public sealed class AttributionSdkObject : Component
    {
        protected override void OnCreate() => AttributionSdk.Of(World).Start();
    }
}
