using Strut.Engine;

namespace Analytics
{
    /// <summary>One event as an analytics stand-in received it; parameters in the order they were given.</summary>
    public sealed record AnalyticsEvent(string Service, string Name, IReadOnlyList<KeyValuePair<string, string>> Params)
    {
        /// <summary>The parameter value of a key, or null.</summary>
        public string? Param(string key)
        {
            for (int i = 0; i < Params.Count; i++) if (Params[i].Key == key) return Params[i].Value;
            return null;
        }
    }
}
