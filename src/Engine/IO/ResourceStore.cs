namespace Strut.Engine;

/// <summary>
/// Text and templates by path without extension ("DataTable/StageParamTable"). Loads are
/// asynchronous in the sense the game relies on: a request made in one frame is done at the start
/// of the next, so runs stay deterministic. Text is looked up in the override folders first
/// (the command line's data folder), then in the content root; a file is "path.json" or "path.txt".
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] s_textExtensions = { ".json", ".txt", "" };
    private readonly World m_world;
    private readonly List<Action> m_pending = new();
    private readonly List<Action> m_running = new();
    private readonly Dictionary<string, Func<Node>> m_templateFactories = new();
    private readonly Dictionary<string, Node> m_templates = new();
    private readonly Dictionary<string, string> m_pinned = new(StringComparer.Ordinal);

    internal ResourceStore(World world) { m_world = world; }

    /// <summary>Folders searched before the content root, first first.</summary>
    public List<string> OverrideRoots { get; } = new();

    /// <summary>Registers a template made on first use under a path.</summary>
    public void RegisterTemplate(string path, Func<Node> factory) => m_templateFactories[path] = factory;

    /// <summary>The template at a path, made on first use (null when none is registered).</summary>
    public Node? GetTemplate(string path)
    {
        if (m_templates.TryGetValue(path, out var t) && t.IsAlive()) return t;
        if (!m_templateFactories.TryGetValue(path, out var f)) return null;
        t = f();
        m_templates[path] = t;
        return t;
    }

    /// <summary>Starts a text load; a file larger than maxBytes is refused (see <see cref="BoundedRead"/>).</summary>
    public ResourceRequest<string> LoadTextAsync(string path, long maxBytes = BoundedRead.PARAMETER_MAX_BYTES)
    {
        var r = new ResourceRequest<string> { Path = path };
        r.m_load = () => LoadTextNow(path, maxBytes);
        m_pending.Add(r.Complete);
        return r;
    }

    public ResourceRequest<Node> LoadTemplateAsync(string path)
    {
        var r = new ResourceRequest<Node> { Path = path };
        r.m_load = () =>
        {
            var t = GetTemplate(path);
            return t == null ? (null, $"no template at \"{path}\"") : (t, null);
        };
        m_pending.Add(r.Complete);
        return r;
    }

    /// <summary>Finds the file that a text path names, or null.</summary>
    public string? ResolveTextFile(string path)
    {
        foreach (var root in OverrideRoots)
        {
            var hit = Probe(root, path);
            if (hit != null) return hit;
        }
        return Probe(m_world.Files.ContentRoot, path);
    }

    /// <summary>The file of a resource under one root (the first of its known extensions that exists), or null.</summary>
    public static string? FindIn(string root, string path) => Probe(root, path);

    private static string? Probe(string root, string path)
    {
        foreach (var ext in s_textExtensions)
        {
            var p = System.IO.Path.Combine(root, path + ext);
            if (File.Exists(p)) return p;
            // A folder standing where the file belongs is reported by the load, not passed over.
            if (ext.Length > 0 && Directory.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Serves a text for a path in place of its file until unpinned: a live reload keeps the last
    /// good text of a file that is broken now, so a scene built meanwhile plays the data in play.
    /// </summary>
    public void PinText(string path, string text) => m_pinned[path] = text;

    public void UnpinText(string path) => m_pinned.Remove(path);

    /// <summary>
    /// Reads a text resource at once (a pinned text first): only a regular file of at most
    /// maxBytes. Errors come back as one phrase naming the file, never thrown.
    /// </summary>
    public (string? text, string? error) LoadTextNow(string path, long maxBytes = BoundedRead.PARAMETER_MAX_BYTES)
    {
        if (m_pinned.Count > 0 && m_pinned.TryGetValue(path, out var pinned)) return (pinned, null);
        string? file = ResolveTextFile(path);
        if (file == null) return (null, $"\"{path}\" was not found");
        var read = BoundedRead.Decode(m_world.Files.Port.ReadAll(file, maxBytes));
        return read.IsOk ? (read.Text, null) : (null, read.Describe());
    }

    /// <summary>Reads a file as UTF-8 text (see <see cref="BoundedRead"/>). Errors come back as text, never thrown.</summary>
    public static (string? text, string? error) ReadTextFile(string file, long maxBytes = BoundedRead.PARAMETER_MAX_BYTES)
    {
        var read = BoundedRead.ReadText(file, maxBytes);
        return read.IsOk ? (read.Text, null) : (null, read.Describe());
    }

    internal void CompletePending()
    {
        if (m_pending.Count == 0) return;
        m_running.AddRange(m_pending);
        m_pending.Clear();
        foreach (var a in m_running)
        {
            try { a(); } catch (Exception e) { m_world.Log.Exception(e, null); }
        }
        m_running.Clear();
    }
}
