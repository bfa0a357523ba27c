using Common.Singleton;
using Strut.Engine;

namespace Analytics
{
    /// <summary>
    /// Sends the level-achieved event to every analytics service at once, or to none: when any
    /// service is not ready the event is dropped with an error line (no queue, no retry).
    /// </summary>
    public sealed class EventSender : Singleton<EventSender>
    {
        private readonly ISendableEvent[] m_EventSenders =
        {
            new FacebookEventSender(),
            new AppsFlayerEventSender(),
        };

        public EventSender() { }

        /// <summary>True only if every service is ready (asked in order; the first refusal answers).</summary>
        public bool IsReady
        {
            get
            {
                for (int i = 0; i < m_EventSenders.Length; i++)
                    if (!m_EventSenders[i].IsReady) return false;
                return true;
            }
        }

        /// <summary>True if the event was handed to every service, false if it was not sent at all.</summary>
        public bool SendLevelClear(int level, int score)
        {
            if (!IsReady)
            {
                World.Current.Log.Error("Faild to SendLevelClear(), Not ready to send an event.");
                return false;
            }
            for (int i = 0; i < m_EventSenders.Length; i++) m_EventSenders[i].SendLevelClear(level, score);
            return true;
        }
    }
}
