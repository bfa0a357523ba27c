namespace Strut.Engine;

/// <summary>Property ids looked up by name once, so per-frame code compares ints.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> s_ids = new();
    private static readonly object s_lock = new();

    public const string BASE_COLOR_NAME = "_BaseColor";
    public static readonly int BaseColor = ToId(BASE_COLOR_NAME);

    public static int ToId(string name)
    {
        lock (s_lock)
        {
            if (!s_ids.TryGetValue(name, out int id)) { id = s_ids.Count + 1; s_ids[name] = id; }
            return id;
        }
    }
}
