using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Strut.Engine;

/// <summary>
/// JSON through System.Text.Json. Records map their public fields by exact member names
/// (<see cref="FromJson{T}"/>); designer objects map their <see cref="DesignerAttribute"/> fields,
/// public or private, by exact field names (<see cref="Populate"/>). Missing members keep the
/// value on construction; unknown members are ignored. Failures throw <see cref="JsonException"/>
/// (callers decide what a bad file means).
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        MaxDepth = 64,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static readonly JsonSerializerOptions Compact = new(Options) { WriteIndented = false };

    public static T FromJson<T>(string json)
    {
        var v = JsonSerializer.Deserialize<T>(json, Options);
        if (v == null) throw new JsonException("the document is null");
        return v;
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Compact);

    /// <summary>Writes the members of a JSON object into the designer fields of target with the same names.</summary>
    public static void Populate(object target, string json)
    {
        var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
        if (node is not JsonObject obj) throw new JsonException("the document is not a JSON object");
        Populate(target, obj);
    }

    public static void Populate(object target, JsonObject obj)
    {
        for (var t = target.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<DesignerAttribute>() == null) continue;
                if (!obj.TryGetPropertyValue(f.Name, out var member) || member == null) continue;
                try
                {
                    f.SetValue(target, member.Deserialize(f.FieldType, Options));
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
                {
                    throw new JsonException($"member \"{f.Name}\": {e.Message}", e);
                }
            }
        }
    }
}
