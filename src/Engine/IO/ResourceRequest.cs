namespace Strut.Engine;

/// <summary>A resource load in flight; polled once per frame until <see cref="IsDone"/>.</summary>
public sealed class ResourceRequest<T> where T : class
{
    internal Func<(T? asset, string? error)>? m_load;

    public bool IsDone { get; internal set; }
    /// <summary>The loaded object, or null when the load failed.</summary>
    public T? Asset { get; internal set; }
    /// <summary>Why the load failed (null on success).</summary>
    public string? Error { get; internal set; }
    public string Path { get; internal set; } = "";

    internal void Complete()
    {
        var (asset, error) = m_load!();
        Asset = asset;
        Error = error;
        IsDone = true;
        m_load = null;
    }
}
