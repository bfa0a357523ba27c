/*
 * Turns a report into a folder of JSON and PNG files and reads the JSON back. Write takes the
 * bytes from ReportJson and the pictures from the chart classes through PngWriter; Read needs
 * report.json alone, as the charts can be drawn again from its counts.
 */
using System.Globalization;
using Strut.Sim.Charts;

namespace Strut.Sim.Report;

/// <summary>Writes a report's folder: report.json, clear-rates.png, failure-map-stage-N.png (all personas) and failure-map-stage-N-PERSONA.png.</summary>
public static class ReportFiles
{
    public const string REPORT = "report.json";
    public const string CLEAR_RATES = "clear-rates.png";

    public static string MapFile(int stage) => $"failure-map-stage-{stage.ToString(CultureInfo.InvariantCulture)}.png";
    /// <summary>
    /// The persona's name goes into the file name as it is, so it must be valid there.
    /// </summary>
    public static string MapFile(int stage, string persona) => $"failure-map-stage-{stage.ToString(CultureInfo.InvariantCulture)}-{persona}.png";

    public static void Write(string dir, RunReport report)
    {
        // Does nothing when the folder exists; files of the same names are overwritten, while
        // others in it stay.
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, REPORT), ReportJson.Write(report));
        File.WriteAllBytes(Path.Combine(dir, CLEAR_RATES), PngWriter.Encode(ClearRateChart.Draw(report)));
        foreach (var stage in report.Stages)
        {
            // Without personas there is no map to sum or draw.
            if (stage.Personas.Count == 0) continue;
            var caption = $"STAGE {stage.Stage}: {string.Join(", ", stage.Personas.ConvertAll(p => p.Name))}";
            // The stage's map adds up the maps of its personas, which then get one each.
            File.WriteAllBytes(Path.Combine(dir, MapFile(stage.Stage)), PngWriter.Encode(FailureMapChart.Draw(stage, FailureMapChart.Sum(stage), caption)));
            foreach (var p in stage.Personas)
                File.WriteAllBytes(Path.Combine(dir, MapFile(stage.Stage, p.Name)), PngWriter.Encode(FailureMapChart.Draw(stage, p.Map, $"STAGE {stage.Stage}: {p.Name}")));
        }
    }

    /// <summary>Reads DIR/report.json; throws InvalidDataException with one line when it cannot.</summary>
    public static RunReport Read(string dir)
    {
        string path = Path.Combine(dir, REPORT);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turned into InvalidDataException so that callers meet one exception type for both a
            // missing file and bad content.
            throw new InvalidDataException($"cannot read \"{path}\": {e.Message}");
        }
        return ReportJson.Read(bytes, $"\"{path}\"");
    }
}
