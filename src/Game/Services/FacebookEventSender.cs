/*
 * Reports a level to the social SDK as one named event; EventSender calls SendLevelClear only
 * after IsReady held for each service.
 */
using System.Globalization;
using Strut.Engine;

namespace Analytics
{
    /// <summary>The level-achieved event for the social network's app events: the level only, as text.</summary>
    public sealed class FacebookEventSender : ISendableEvent
    {
        public const string EVENT_LEVEL_ACHIEVED = "fb_mobile_level_achieved";
        public const string PARAM_LEVEL = "fb_level";

        public bool IsReady => SocialSdk.Current.IsInitialized;

        public void SendLevelClear(int level, int score)
        {
            // The dictionary takes any object, yet the level goes in as culture-independent text:
            // 7 is sent as the string "7", not as a number.
            var parameters = new Dictionary<string, object>
            {
                [PARAM_LEVEL] = level.ToString(CultureInfo.InvariantCulture),
            };
            SocialSdk.Current.LogAppEvent(EVENT_LEVEL_ACHIEVED, null, parameters);
            World.Current.Log.Info("FB.LogAppEvent( AppEventName.AchievedLevel )");
        }
    }
}
