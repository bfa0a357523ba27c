using System.Text;
using System.Text.Json;

namespace Strut.Content.Editor;

/// <summary>
/// Where each row of a data table sits in its file: the byte range of every object in the
/// "Elements" array and of each member's value. Saving splices edited values into these ranges, so
/// a designer's diff shows only what was edited (re-serialising would re-indent the file and rewrite
/// every number).
/// </summary>
public sealed class TableText
{
    /// <summary>One row object: its byte range and its members in file order.</summary>
    public sealed class Element
    {
        public int Start;
        public int End;
        public readonly List<Member> Members = new();

        /// <summary>The member of that name, or null.</summary>
        public Member? Find(string name)
        {
            foreach (var m in Members)
                if (m.Name == name) return m;
            return null;
        }
    }

    /// <summary>One member of a row: its name and the byte range of its value.</summary>
    public sealed class Member
    {
        public string Name = "";
        public int NameStart;
        public int ValueStart;
        public int ValueEnd;
    }

    public byte[] Bytes { get; }
    public List<Element> Elements { get; } = new();

    /// <summary>The bytes before the first row (or, for an empty array, up to its closing bracket).</summary>
    public int BodyStart { get; private set; }
    /// <summary>Where the bytes after the last row begin.</summary>
    public int BodyEnd { get; private set; }

    private TableText(byte[] bytes) => Bytes = bytes;

    /// <summary>Reads a table file's layout; throws <see cref="JsonException"/> when it is not a table.</summary>
    public static TableText Parse(byte[] bytes)
    {
        var t = new TableText(bytes);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 64 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the table is not a JSON object");
        bool found = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString() ?? "";
            reader.Read();
            if (name != "Elements" || reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                continue;
            }
            found = true;
            t.ReadElements(ref reader);
        }
        if (!found) throw new JsonException("the table has no \"Elements\" array");
        return t;
    }

    private void ReadElements(ref Utf8JsonReader reader)
    {
        int arrayStart = (int)reader.TokenStartIndex + 1;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"row {Elements.Count + 1} is not an object");
            var e = new Element { Start = (int)reader.TokenStartIndex };
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var m = new Member { Name = reader.GetString() ?? "", NameStart = (int)reader.TokenStartIndex };
                reader.Read();
                m.ValueStart = (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    reader.Skip();
                    m.ValueEnd = (int)reader.TokenStartIndex + 1;
                }
                else
                {
                    m.ValueEnd = (int)reader.BytesConsumed;
                }
                e.Members.Add(m);
            }
            e.End = (int)reader.TokenStartIndex + 1;
            Elements.Add(e);
        }
        BodyStart = Elements.Count > 0 ? Elements[0].Start : arrayStart;
        BodyEnd = Elements.Count > 0 ? Elements[^1].End : arrayStart;
        if (Elements.Count == 0)
        {
            // An empty array: rows go just before the closing bracket.
            BodyStart = BodyEnd = (int)reader.TokenStartIndex;
        }
    }

    /// <summary>The text of a byte range.</summary>
    public string Text(int start, int end) => Encoding.UTF8.GetString(Bytes, start, end - start);
}
