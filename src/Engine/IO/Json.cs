using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Strut.Engine;

/// <summary>
/// JSON through System.Text.Json. Records map their public fields by exact member names
/// (<see cref="FromJson{T}"/>); designer objects map their <see cref="DesignerAttribute"/> fields,
/// public or private, by exact field names (<see cref="Populate"/>). Missing members keep the
/// value on construction; unknown members are ignored. Failures throw <see cref="JsonException"/>
/// (callers decide what a bad file means); a designer object is only written once the whole
/// document has been read, so a bad one leaves every field as it was.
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

    /// <summary>
    /// For designer-written tables: an int member may be written with a zero fraction ("2.0"),
    /// as spreadsheet exports do; a real fraction is still an error.
    /// </summary>
    public static readonly JsonSerializerOptions Tables = new(Options) { Converters = { new WholeNumberInt32Converter() } };

    private static readonly JsonDocumentOptions s_designerDocument = new() { MaxDepth = 64 };

    public static T FromJson<T>(string json) => FromJson<T>(json, Options);

    public static T FromJson<T>(string json, JsonSerializerOptions options)
    {
        var v = JsonSerializer.Deserialize<T>(json, options);
        if (v == null) throw new JsonException("the document is null");
        return v;
    }

    /// <summary>From UTF-8 bytes: no pooled copy of a large text is made (and kept) for the parse.</summary>
    public static T FromJson<T>(ReadOnlySpan<byte> utf8, JsonSerializerOptions options)
    {
        var v = JsonSerializer.Deserialize<T>(utf8, options);
        if (v == null) throw new JsonException("the document is null");
        return v;
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Compact);

    /// <summary>
    /// Writes the members of a JSON object into the designer fields of target with the same names.
    /// A key written twice anywhere in the document is an error naming the key.
    /// </summary>
    public static void Populate(object target, string json)
    {
        using (var doc = JsonDocument.Parse(json, s_designerDocument))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the document is not a JSON object");
            // A key written twice in a designer file is a mistake to report, not a value to pick.
            if (FindDuplicateKey(doc.RootElement, "$") is { } twice) throw new JsonException(twice);
        }
        Populate(target, JsonNode.Parse(json, documentOptions: s_designerDocument)!.AsObject());
    }

    /// <summary>"the key \"k\" is written twice in $.a[2]" for the first object that names a key twice, else null.</summary>
    public static string? FindDuplicateKey(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
            {
                HashSet<string>? seen = null;
                foreach (var p in element.EnumerateObject())
                {
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!seen.Add(p.Name)) return $"the key \"{p.Name}\" is written twice in {path}";
                }
                foreach (var p in element.EnumerateObject())
                    if (FindDuplicateKey(p.Value, path + "." + p.Name) is { } inner) return inner;
                return null;
            }
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FindDuplicateKey(item, $"{path}[{i}]") is { } inner) return inner;
                    i++;
                }
                return null;
            }
            default: return null;
        }
    }

    public static void Populate(object target, JsonObject obj)
    {
        // Read every member first and assign afterwards: a fault in a later member leaves the earlier ones untouched.
        var values = new List<(FieldInfo field, object? value)>();
        for (var t = target.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<DesignerAttribute>() == null) continue;
                JsonNode? member;
                try
                {
                    if (!obj.TryGetPropertyValue(f.Name, out member) || member == null) continue;
                    values.Add((f, member.Deserialize(f.FieldType, Options)));
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException or ArgumentException)
                {
                    throw new JsonException($"member \"{f.Name}\": {e.Message}", e);
                }
            }
        }
        foreach (var (field, value) in values) field.SetValue(target, value);
    }

    /// <summary>Reads an int32 written as a JSON integer or as a number with a zero fraction (2.0, 2e1).</summary>
    public sealed class WholeNumberInt32Converter : System.Text.Json.Serialization.JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"{TokenText(ref reader)} is not a whole number");
            if (reader.TryGetInt32(out int n)) return n;
            if (reader.TryGetDouble(out double d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            throw new JsonException($"{TokenText(ref reader)} is not a whole number");
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);

        private static string TokenText(ref Utf8JsonReader reader)
        {
            if (reader.TokenType == JsonTokenType.String) return "\"" + reader.GetString() + "\"";
            var span = reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray();
            return System.Text.Encoding.UTF8.GetString(span);
        }
    }
}
