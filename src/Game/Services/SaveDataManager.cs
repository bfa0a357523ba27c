using System.Text;
using System.Text.Json;
using Common.Singleton;
using Strut.Engine;

/// <summary>
/// Reads and writes the save record as "savedata.json" in the persistent data folder.
/// <para>
/// Loading never fails: a missing file is a first start, and a file that cannot be read or does
/// not hold a sensible record is logged and read as a fresh record (count 0); the file itself is
/// left alone. Writing goes to a temporary file beside the save file that then replaces it in one
/// rename, so a failed or interrupted write leaves the previous count on disk.
/// </para>
/// </summary>
public sealed class SaveDataManager : SingletonComponent<SaveDataManager>
{
    public const string SAVE_FILE_NAME = "savedata.json";
    public const string TEMP_SUFFIX = ".tmp";
    /// <summary>The file that <see cref="DeleteSaveData"/> removes, under the application data folder.</summary>
    public const string APP_DATA_SAVE_PATH = "Resources/savedata.json";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private SaveData m_SaveData = new();
    private bool m_isSaveDataLoadComplate = true;

    /// <summary>The record in memory; <see cref="LoadSaveData"/> replaces it with what the file holds.</summary>
    public SaveData SaveData
    {
        get => m_SaveData;
        set => m_SaveData = value ?? new SaveData();
    }

    /// <summary>False only while a load runs.</summary>
    public bool IsSaveDataLoadComplate => m_isSaveDataLoadComplate;

    /// <summary>Loads the save file into <see cref="SaveData"/>; always leaves a record there.</summary>
    public void LoadSaveData()
    {
        m_isSaveDataLoadComplate = false;
        m_SaveData = ReadFile(GetSavePath(), World.Log) ?? new SaveData();
        m_isSaveDataLoadComplate = true;
    }

    /// <summary>Writes <see cref="SaveData"/> to the save file. On failure the old file stays and the record stays in memory.</summary>
    public void SaveCurrentProgress()
    {
        string path = GetSavePath();
        int count = m_SaveData.clearCount;
        if (!WriteFile(World.Files.Port, path, ToJson(m_SaveData), World.Log)) return;

        var trace = World.Trace;
        if (trace.Enabled)
        {
            trace.Begin("save_written").Field("clearCount", count).Write();
        }
    }

    /// <summary>
    /// Deletes "Resources/savedata.json" under the application data folder (the folder that holds
    /// the shipped Resources folder). The save file in the persistent data folder is not touched.
    /// </summary>
    public void DeleteSaveData()
    {
        string root = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(World.Files.ContentRoot)) ?? "";
        string path = Path.Join(root, APP_DATA_SAVE_PATH);
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"savedata: could not delete \"{path}\": {e.Message}");
        }
    }

    /// <summary>
    /// Deletes the save file in the persistent data folder (and a temporary file a crash may have
    /// left), so the next load starts from 0. True when no save file remains.
    /// </summary>
    public bool DeleteProgressFile()
    {
        string path = GetSavePath();
        try
        {
            File.Delete(path + TEMP_SUFFIX);
            if (Directory.Exists(path))
            {
                World.Log.Warning($"savedata: \"{path}\" is a folder, not a save file; left alone");
                return false;
            }
            File.Delete(path);
            World.Log.Info($"savedata: deleted \"{path}\"");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"savedata: could not delete \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>True if the save file cannot be opened now for exclusive reading and writing (a missing file included).</summary>
    public bool IsSaveFileLocked()
    {
        try
        {
            using var stream = new FileStream(GetSavePath(), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (Exception)
        {
            return true;
        }
    }

    private string GetSavePath() => Path.Join(World.Files.PersistentDataPath, SAVE_FILE_NAME);

    /// <summary>The record's file text: compact, one member, e.g. <c>{"clearCount":3}</c>.</summary>
    public static string ToJson(SaveData data) => Json.ToJson(data);

    /// <summary>Parses a save file's text; null (with the reason) when it holds no usable record.</summary>
    public static SaveData? Parse(string text, out string? problem)
    {
        problem = null;
        SaveData? data;
        try { data = JsonSerializer.Deserialize<SaveData>(text, Json.Options); }
        catch (JsonException e)
        {
            problem = $"not a save record ({e.Message})";
            return null;
        }
        if (data == null)
        {
            problem = "not a save record (null)";
            return null;
        }
        if (data.clearCount < 0)
        {
            problem = $"not a save record (clearCount is negative: {data.clearCount})";
            return null;
        }
        return data;
    }

    private static SaveData? ReadFile(string path, Log log)
    {
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                log.Warning($"savedata: \"{path}\" is a folder, not a save file; starting from 0");
                return null;
            }
            if (!File.Exists(path)) return null; // first start
            text = s_utf8.GetString(File.ReadAllBytes(path));
        }
        catch (DecoderFallbackException)
        {
            log.Warning($"savedata: \"{path}\" is not UTF-8 text; starting from 0");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"savedata: \"{path}\" cannot be read ({e.Message}); starting from 0");
            return null;
        }

        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        if (text.Length == 0)
        {
            log.Warning($"savedata: \"{path}\" is empty; starting from 0");
            return null;
        }
        var data = Parse(text, out var problem);
        if (data == null) log.Warning($"savedata: \"{path}\" is {problem}; starting from 0");
        return data;
    }

    /// <summary>Writes text to a temporary file in the same folder, flushes it to disk, then renames it over path.</summary>
    private static bool WriteFile(IFilePort port, string path, string text, Log log)
    {
        string temp = path + TEMP_SUFFIX;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) port.CreateDirectory(folder);
            if (Directory.Exists(path))
            {
                log.Error($"savedata: cannot write \"{path}\": a folder stands in its place");
                return false;
            }
            using (var stream = port.OpenWrite(temp))
            {
                port.Write(stream, s_utf8.GetBytes(text));
                port.FlushToDisk(stream);
            }
            port.Replace(temp, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"savedata: cannot write \"{path}\" ({e.Message}); the previous save file is kept");
            TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
