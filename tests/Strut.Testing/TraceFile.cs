using System.Text.Json;

namespace Strut.Testing;

/// <summary>
/// Reads a trace file a game writes, also while it is still writing: only whole lines count (a
/// copy killed mid-line, or one caught mid-write, leaves a half line at the end).
/// </summary>
public static class TraceFile
{
    /// <summary>The file's complete lines; none when it does not exist yet.</summary>
    public static string[] Lines(string path)
    {
        string text;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            text = new StreamReader(stream).ReadToEnd();
        }
        catch (FileNotFoundException) { return Array.Empty<string>(); }
        catch (DirectoryNotFoundException) { return Array.Empty<string>(); }
        int end = text.LastIndexOf('\n');
        return end < 0 ? Array.Empty<string>() : text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The complete lines as JSON events.</summary>
    public static List<JsonElement> Events(string path)
    {
        var list = new List<JsonElement>();
        foreach (var line in Lines(path)) list.Add(JsonDocument.Parse(line).RootElement);
        return list;
    }

    /// <summary>The events of one name ("event": name).</summary>
    public static IEnumerable<JsonElement> Named(IEnumerable<JsonElement> events, string name)
        => events.Where(e => e.GetProperty("event").GetString() == name);

    /// <summary>Waits for a line at or after <paramref name="from"/> holding every fragment; its index.</summary>
    public static int WaitFor(string path, int from, int seconds, params string[] fragments)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var lines = Lines(path);
            for (int i = from; i < lines.Length; i++)
                if (fragments.All(lines[i].Contains)) return i;
            if (DateTime.UtcNow >= until)
                throw new TimeoutException($"no trace line with {string.Join(", ", fragments)} after line {from} in {seconds} s; last lines:\n"
                    + string.Join('\n', lines.TakeLast(8)));
            Thread.Sleep(20);
        }
    }
}
