namespace Strut.Engine;

/// <summary>
/// The names of an enumeration's values, looked up once: naming a value costs no boxing and no
/// formatting (the trace names every state change by it). A value without a name reads as its
/// number, as <see cref="Enum.ToString()"/> would.
/// </summary>
public static class EnumNames<T> where T : struct, Enum
{
    private static readonly Dictionary<T, string> s_names = Build();

    public static string Of(T value) => s_names.TryGetValue(value, out var name) ? name : value.ToString();

    private static Dictionary<T, string> Build()
    {
        var values = Enum.GetValues<T>();
        var names = new Dictionary<T, string>(values.Length);
        // Of two names for one value the first declared wins, as with Enum.GetName.
        foreach (var v in values) names.TryAdd(v, Enum.GetName(v)!);
        return names;
    }
}
