using Strut.Engine;

namespace Analytics
{
    /// <summary>
    /// Stands in for the install-attribution SDK, one per world. The SDK's node in the boot scene
    /// starts it; it takes events unless it has been stopped.
    /// </summary>
    public sealed class AttributionSdk
    {
        public const string SERVICE = "attribution";

        private readonly List<AnalyticsEvent> m_received = new();

        public static AttributionSdk Of(World world) => AnalyticsLog.Of<AttributionSdk>(world);
        public static AttributionSdk Current => Of(World.Current);

        public bool IsStarted { get; private set; }
        public bool IsStopped { get; private set; }
        public IReadOnlyList<AnalyticsEvent> Received => m_received;

        public void Start() => IsStarted = true;

        /// <summary>Stops (true) or resumes (false) the SDK; a stopped SDK drops events.</summary>
        public void Stop(bool stop) => IsStopped = stop;

        /// <summary>Sends an in-app event with its values in the order the map gives them.</summary>
        public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
        {
            var world = World.Current;
            if (IsStopped)
            {
                world.Log.Warning($"attribution stand-in: \"{name}\" dropped, the SDK is stopped");
                return;
            }
            var list = new List<KeyValuePair<string, string>>(values);
            var e = new AnalyticsEvent(SERVICE, name, list);
            m_received.Add(e);
            AnalyticsLog.Append(world, e);
        }
    }
}
