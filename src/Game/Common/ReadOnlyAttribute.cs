namespace Common.Singleton
{

    /// <summary>Shows a field read-only in the editor; no effect while the game runs.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class ReadOnlyAttribute : Attribute { }
}
