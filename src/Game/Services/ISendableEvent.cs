namespace Analytics
{
    /// <summary>One analytics service as the game sees it.</summary>
    public interface ISendableEvent
    {
        /// <summary>The service can take an event now.</summary>
        bool IsReady { get; }

        /// <summary>Sends the level-achieved event.</summary>
        void SendLevelClear(int level, int score);
    }
}
