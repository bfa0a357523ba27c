/*
 * Finds, reads and checks the list of personas. PathFor chooses the file, Load parses it and
 * returns a mix only when every entry passes, and Find looks a persona up by name. Faults in the
 * content come back as a problem line instead of an exception, and checking stops at the first
 * one.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Strut.Sim.Personas;

/// <summary>
/// The personas a run can play as, from <c>Balance/Personas.json</c>: the designer's folder's
/// file when it has one, else the shipped one.
/// </summary>
public sealed class PersonaMix
{
    public const string RESOURCE_PATH = "Balance/Personas.json";

    /// <summary>
    /// The converter lets a persona's Kind be written by its name, and the reader accepts comments
    /// and trailing commas for files edited by hand.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public List<Persona> Personas { get; set; } = new();

    /// <summary>The file a run reads: the data folder's, else the one shipped beside the simulator.</summary>
    public static string PathFor(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            string own = Path.Combine(dataDir, RESOURCE_PATH);
            // Only existence decides: a broken file in the data folder is reported by Load and
            // does not fall back to the shipped one.
            if (File.Exists(own)) return own;
        }
        return Path.Combine(AppContext.BaseDirectory, "Resources", RESOURCE_PATH);
    }

    /// <summary>Reads and checks a persona file; null with one line saying what is wrong.</summary>
    public static PersonaMix? Load(string path, out string? problem)
    {
        problem = null;
        PersonaMix? mix;
        try { mix = JsonSerializer.Deserialize<PersonaMix>(File.ReadAllText(path), s_json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"cannot read the personas \"{path}\": {e.Message}";
            return null;
        }
        if (mix == null || mix.Personas.Count == 0) { problem = $"\"{path}\" lists no personas"; return null; }
        // Names are compared exactly, as in Find, so "Casual" and "casual" are two personas.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in mix.Personas)
        {
            // The --personas option splits its value at commas, so a name containing one could not
            // be asked for.
            if (string.IsNullOrWhiteSpace(p.Name) || p.Name.Contains(',')) { problem = $"\"{path}\": a persona needs a name without commas"; return null; }
            if (!names.Add(p.Name)) { problem = $"\"{path}\": the persona \"{p.Name}\" is listed twice"; return null; }
            // Written as a negated test because NaN fails every comparison: !(NaN > 0) is true and
            // rejects it, where NaN <= 0 would let it through.
            if (!(p.LateralSpeed > 0f) || !float.IsFinite(p.LateralSpeed)) { problem = $"\"{path}\": {p.Name}: LateralSpeed must be above 0"; return null; }
            if (!(p.ReactionMinMs >= 0f) || !(p.ReactionMaxMs >= p.ReactionMinMs) || p.ReactionMaxMs > 5000f) { problem = $"\"{path}\": {p.Name}: the reaction delay needs 0 <= ReactionMinMs <= ReactionMaxMs <= 5000"; return null; }
            if (!float.IsFinite(p.Noise) || p.Noise < 0f || !float.IsFinite(p.Correction) || p.Correction < 0f || !float.IsFinite(p.Clearance) || p.Clearance < 0f)
            { problem = $"\"{path}\": {p.Name}: Noise, Correction and Clearance must be 0 or more"; return null; }
        }
        return mix;
    }

    /// <summary>
    /// Gives null when no name matches, upper and lower case included.
    /// </summary>
    public Persona? Find(string name) => Personas.Find(p => p.Name == name);
}
