/*
 * Turns a level and score into one named event with two text parameters for the attribution SDK;
 * EventSender checks IsReady first, because SendLevelClear does not check it again.
 */
using System.Globalization;
using Strut.Engine;

namespace Analytics
{
    /// <summary>The level-achieved event for the install-attribution service: level, then score, as text.</summary>
    public sealed class AppsFlayerEventSender : ISendableEvent
    {
        public const string EVENT_LEVEL_ACHIEVED = "af_level_achieved";
        public const string PARAM_LEVEL = "af_level";
        public const string PARAM_SCORE = "af_score";

        public bool IsReady => !AttributionSdk.Current.IsStopped;

        public void SendLevelClear(int level, int score)
        {
            // Invariant formatting keeps the device's culture out of the text: level 12 with score
            // 3400 goes out as "12" and "3400".
            var values = new Dictionary<string, string>
            {
                [PARAM_LEVEL] = level.ToString(CultureInfo.InvariantCulture),
                [PARAM_SCORE] = score.ToString(CultureInfo.InvariantCulture),
            };
            AttributionSdk.Current.SendEvent(EVENT_LEVEL_ACHIEVED, values);
            World.Current.Log.Info("AppsFlyer.sendEvent( AFInAppEvents.LEVEL_ACHIEVED )");
        }
    }
}
