using System.Text;

namespace Strut.Desktop.Renderer;

/// <summary>Greedy word wrap by a measure of width (characters of an over-long word are split).</summary>
public static class TextWrap
{
    public static List<string> Wrap(string text, int maxWidth, Func<string, int> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth) { line.Clear().Append(candidate); continue; }
                if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
                // A word wider than the line is cut into pieces that fit.
                string rest = word;
                while (measure(rest) > maxWidth && rest.Length > 1)
                {
                    int n = rest.Length - 1;
                    while (n > 1 && measure(rest[..n]) > maxWidth) n--;
                    lines.Add(rest[..n]);
                    rest = rest[n..];
                }
                line.Append(rest);
            }
            if (line.Length > 0 || lines.Count == 0) lines.Add(line.ToString());
        }
        return lines;
    }
}
