/*
 * Turns a good file into a broken one, chosen by a mutation kind and a seed. WriteBroken clears
 * the path, asks Apply for the bytes and writes them, or builds a folder when Apply gives null.
 * Apply hands the value mutations to ReplaceLeaves, which parses the JSON, lists the replaceable
 * places with Collect and overwrites a few. One Random feeds the choices, so adding or moving a
 * draw changes what a seed produces.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Strut.Game.Tests.Robustness;

/// <summary>The ways a file on disk gets broken, each made from the good file and a seed.</summary>
public enum Mutation
{
    /// <summary>
    /// Order matters: the disk tests add the numeric value to the seed, so inserting or moving a
    /// name changes the bytes later kinds get.
    /// </summary>
    Truncated, RandomBytes, FlippedBytes, WrongType, HugeNumber, NegativeNumber, NaNString,
    DeepNesting, VeryLong, Empty, NullDocument, ArrayRoot, Folder,
}

/// <summary>Seeded, deterministic breakage of a JSON file: the same seed always makes the same bytes.</summary>
internal static class Mutator
{
    private static readonly string[] s_wrongTypes = { "\"text\"", "[1,2]", "{\"a\":1}", "true", "null", "\"\"" };
    /// <summary>
    /// Valid JSON numbers around type limits: 2147483648 is one past int, 18446744073709551616 one
    /// past ulong, 1e39 is beyond float, while 3.4e38 still just fits in one.
    /// </summary>
    private static readonly string[] s_huge = { "1e39", "99999999999999999999999", "2147483648", "1.7976931348623157E+308", "3.4e38", "18446744073709551616" };
    private static readonly string[] s_negative = { "-1", "-2147483648", "-1e9", "-0.5", "-2147483649", "-1e39" };
    /// <summary>
    /// Quoted because JSON has no literal for these; a reader meets them as strings.
    /// </summary>
    private static readonly string[] s_nan = { "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"nan\"", "\"1e999\"", "\"-NaN\"" };

    /// <summary>The broken bytes, or null for <see cref="Mutation.Folder"/> (a folder takes the file's place).</summary>
    public static byte[]? Apply(Mutation mutation, byte[] original, int seed)
    {
        var random = new Random(seed);
        switch (mutation)
        {
            case Mutation.Truncated:
                // For 100 bytes, Next(1, 99) keeps 1 to 98, so at least two are lost. Math.Max
                // keeps the range valid for very short input.
                return original[..random.Next(1, Math.Max(2, original.Length - 1))];
            case Mutation.RandomBytes:
            {
                var bytes = new byte[random.Next(1, 4096)];
                random.NextBytes(bytes);
                return bytes;
            }
            case Mutation.FlippedBytes:
            {
                var bytes = (byte[])original.Clone();
                int flips = random.Next(1, 8);
                // Up to seven writes. A position can repeat and a new byte can equal the old one,
                // so the result may still be well formed.
                for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            }
            case Mutation.WrongType: return ReplaceLeaves(original, random, s_wrongTypes, wholeMembers: true);
            case Mutation.HugeNumber: return ReplaceLeaves(original, random, s_huge, wholeMembers: false);
            case Mutation.NegativeNumber: return ReplaceLeaves(original, random, s_negative, wholeMembers: false);
            case Mutation.NaNString: return ReplaceLeaves(original, random, s_nan, wholeMembers: false);
            case Mutation.DeepNesting:
            {
                // Good members first, then one member nested far deeper than any reader allows.
                int depth = 2000 + random.Next(20000);
                string text = Encoding.UTF8.GetString(original).TrimEnd();
                // Cutting before the last brace lets a member be appended: {"clearCount":3}
                // becomes {"clearCount":3,"deep":[[...]]}, with 2000 to 21999 brackets each way.
                int close = text.LastIndexOf('}');
                if (close < 0) return Encoding.UTF8.GetBytes(new string('[', depth));
                var sb = new StringBuilder(text.Length + depth * 2 + 16);
                sb.Append(text, 0, close).Append(",\"deep\":").Append('[', depth).Append(']', depth).Append('}');
                return Encoding.UTF8.GetBytes(sb.ToString());
            }
            case Mutation.VeryLong:
            {
                // The good document padded with a large unknown member and megabytes of blanks.
                string text = Encoding.UTF8.GetString(original).TrimEnd();
                int close = text.LastIndexOf('}');
                if (close < 0) return original;
                var sb = new StringBuilder(text.Length + 12_000_000);
                // About 10 MB in total. The blanks sit between the string and the closing brace,
                // where JSON allows them, so only the size is unusual.
                sb.Append(text, 0, close).Append(",\"padding\":\"").Append('x', 4_000_000 + random.Next(1000)).Append("\"")
                    .Append(' ', 6_000_000).Append('}');
                return Encoding.UTF8.GetBytes(sb.ToString());
            }
            case Mutation.Empty: return Array.Empty<byte>();
            case Mutation.NullDocument: return Encoding.UTF8.GetBytes("null");
            // The content stays well formed; only the type of the root is wrong.
            case Mutation.ArrayRoot: return Encoding.UTF8.GetBytes("[" + Encoding.UTF8.GetString(original) + "]");
            case Mutation.Folder: return null;
        }
        throw new ArgumentOutOfRangeException(nameof(mutation));
    }

    /// <summary>Writes the broken file (or a folder holding a file in its place).</summary>
    public static void WriteBroken(string path, Mutation mutation, byte[] original, int seed)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Callers must read the good bytes before this call. The file has to go first, since a
        // folder cannot be created under the name of an existing file.
        if (File.Exists(path)) File.Delete(path);
        var bytes = Apply(mutation, original, seed);
        if (bytes == null)
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.json"), "{}");
            return;
        }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Replaces a few values of the document with the given JSON texts: numbers and strings only,
    /// or (wholeMembers) any member, objects and arrays included.
    /// </summary>
    private static byte[] ReplaceLeaves(byte[] original, Random random, string[] values, bool wholeMembers)
    {
        // The original must parse and must not be the document null, so this works only on good
        // input.
        var root = JsonNode.Parse(original)!;
        var slots = new List<(JsonNode parent, object key)>();
        Collect(root, slots, wholeMembers);
        if (slots.Count == 0) return original;
        // With four or more slots this gives 1 to 4 replacements; with two slots, 1 or 2.
        int count = 1 + random.Next(Math.Min(4, slots.Count));
        for (int i = 0; i < count; i++)
        {
            // The same slot can come up twice. With whole members, a parent may already have been
            // replaced, and a change inside it then no longer shows in the output.
            var (parent, key) = slots[random.Next(slots.Count)];
            // Parsed anew for each slot, because a JsonNode can have only one parent.
            var value = JsonNode.Parse(values[random.Next(values.Length)]);
            if (key is string name) parent.AsObject()[name] = value;
            else parent.AsArray()[(int)key] = value;
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static void Collect(JsonNode node, List<(JsonNode, object)> slots, bool wholeMembers)
    {
        if (node is JsonObject obj)
        {
            foreach (var (name, child) in obj.ToList())
            {
                // True and false are JsonValue too, so they count as leaves. A JSON null arrives
                // as a C# null and becomes a slot only with wholeMembers.
                if (child is JsonValue || wholeMembers) slots.Add((obj, name));
                if (child != null && child is not JsonValue) Collect(child, slots, wholeMembers);
            }
        }
        else if (node is JsonArray array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                var child = array[i];
                if (child is JsonValue || wholeMembers) slots.Add((array, i));
                if (child != null && child is not JsonValue) Collect(child, slots, wholeMembers);
            }
        }
    }
}
