using Strut.Engine;

namespace Analytics
{
    /// <summary>
    /// Stands in for the game-analytics SDK, one per world. The game only initialises it; it takes
    /// no events from the game's code. Tracking-authorisation answers reach a listener through
    /// <see cref="AnswerTrackingAuthorization"/> (on the desktop nobody asks).
    /// </summary>
    public sealed class GameAnalyticsSdk
    {
        public enum TrackingAnswer { NotDetermined, Restricted, Denied, Authorized }

        /// <summary>The four answers to a tracking-authorisation request.</summary>
        public interface ITrackingAuthorizationListener
        {
            void OnTrackingNotDetermined();
            void OnTrackingRestricted();
            void OnTrackingDenied();
            void OnTrackingAuthorized();
        }

        public static GameAnalyticsSdk Of(World world) => AnalyticsLog.Of<GameAnalyticsSdk>(world);
        public static GameAnalyticsSdk Current => Of(World.Current);

        public bool IsInitialized { get; private set; }
        public int InitializeCount { get; private set; }

        public void Initialize()
        {
            InitializeCount++;
            IsInitialized = true;
        }

        /// <summary>Delivers the answer to a tracking-authorisation request to its listener.</summary>
        public void AnswerTrackingAuthorization(ITrackingAuthorizationListener listener, TrackingAnswer answer)
        {
            switch (answer)
            {
                case TrackingAnswer.NotDetermined: listener.OnTrackingNotDetermined(); break;
                case TrackingAnswer.Restricted: listener.OnTrackingRestricted(); break;
                case TrackingAnswer.Denied: listener.OnTrackingDenied(); break;
                default: listener.OnTrackingAuthorized(); break;
            }
        }
    }
}
