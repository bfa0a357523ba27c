using System.Globalization;
using Strut.Engine;

namespace Analytics
{
    /// <summary>
    /// Stands in for the social network's app-events SDK, one per world. It is initialised by
    /// <c>FacebookSDKInitializer</c>; initialisation completes at once and calls back the init
    /// callback (tests can make it fail). While not initialised it refuses events.
    /// </summary>
    public sealed class SocialSdk
    {
        public const string SERVICE = "social";

        private readonly List<AnalyticsEvent> m_received = new();
        private Action<bool>? m_onHide;

        public static SocialSdk Of(World world) => AnalyticsLog.Of<SocialSdk>(world);
        public static SocialSdk Current => Of(World.Current);

        public bool IsInitialized { get; private set; }
        /// <summary>When set, the next initialisations complete without the SDK being initialised.</summary>
        public bool FailInitialization { get; set; }
        public int InitCount { get; private set; }
        public int ActivateAppCount { get; private set; }
        public IReadOnlyList<AnalyticsEvent> Received => m_received;

        /// <summary>Initialises the SDK, then calls onInitComplete; onHide is called whenever the SDK's own interface covers (false) or uncovers (true) the game.</summary>
        public void Init(Action onInitComplete, Action<bool> onHide)
        {
            InitCount++;
            m_onHide = onHide;
            IsInitialized = !FailInitialization;
            onInitComplete();
        }

        public void ActivateApp() => ActivateAppCount++;

        /// <summary>The SDK's own interface opens (shown = false) or closes (shown = true) over the game.</summary>
        public void SetGameShown(bool shown) => m_onHide?.Invoke(shown);

        /// <summary>Logs an app event with an optional value to sum and parameters (values written as invariant text).</summary>
        public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
        {
            var world = World.Current;
            if (!IsInitialized)
            {
                world.Log.Warning($"social stand-in: \"{name}\" refused, the SDK is not initialised");
                return;
            }
            var list = new List<KeyValuePair<string, string>>();
            if (parameters != null)
            {
                foreach (var kv in parameters)
                    list.Add(new(kv.Key, Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? ""));
            }
            var e = new AnalyticsEvent(SERVICE, name, list);
            m_received.Add(e);
            AnalyticsLog.Append(world, e);
        }
    }
}
