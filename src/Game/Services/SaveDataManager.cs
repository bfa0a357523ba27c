using System.Text;
using System.Text.Json;
using Common.Singleton;
using Strut.Engine;

/// <summary>
/// Reads and writes the save record as "savedata.json" in the persistent data folder.
/// <para>
/// Loading never fails: a missing file is a first start, and a file that does not hold a sensible
/// record is logged and read as a fresh record (count 0). Every write is a read-modify-write under
/// the data folder's lock, so copies of the game sharing one folder add up their clears and never
/// lower the stored count; the file is replaced the crash-safe way (<see cref="SafeFile"/>).
/// A save that cannot be read (an I/O error, or anything but a regular file within the size cap)
/// is never overwritten: the game plays on and says once that progress will not be saved. A save
/// that was read but holds no record is kept aside as "savedata.json.bad" before it is replaced.
/// </para>
/// </summary>
public sealed class SaveDataManager : SingletonComponent<SaveDataManager>
{
    public const string SAVE_FILE_NAME = "savedata.json";
    public const string BAD_SUFFIX = ".bad";
    public const string TEMP_SUFFIX = SafeFile.TEMP_SUFFIX;
    /// <summary>The file that <see cref="DeleteSaveData"/> removes, under the application data folder.</summary>
    public const string APP_DATA_SAVE_PATH = "Resources/savedata.json";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>What a read of the save file found.</summary>
    public enum FileState { Missing, Record, Corrupt, Unreadable }

    private SaveData m_SaveData = new();
    private bool m_isSaveDataLoadComplate = true;
    /// <summary>Clears this copy of the game recorded that are not on disk yet (a write failed).</summary>
    private int m_unsavedClears;
    private string? m_lastProblem;
    private bool m_saidNotSaved;

    /// <summary>The record in memory; <see cref="LoadSaveData"/> replaces it with what the file holds.</summary>
    public SaveData SaveData
    {
        get => m_SaveData;
        set => m_SaveData = value ?? new SaveData();
    }

    /// <summary>False only while a load runs.</summary>
    public bool IsSaveDataLoadComplate => m_isSaveDataLoadComplate;

    /// <summary>What the last read of the save file found.</summary>
    public FileState LastFileState { get; private set; } = FileState.Missing;

    /// <summary>Loads the save file into <see cref="SaveData"/>; always leaves a record there.</summary>
    public void LoadSaveData()
    {
        m_isSaveDataLoadComplate = false;
        var stored = Read(out _);
        // Clears whose write failed stay counted: the next write adds them to the stored count.
        m_SaveData = new SaveData { clearCount = SaveData.Add(stored?.clearCount ?? 0, m_unsavedClears) };
        m_isSaveDataLoadComplate = true;
    }

    /// <summary>
    /// Writes <see cref="SaveData"/> to the save file, never below the count stored there (another
    /// copy of the game may have saved more clears meanwhile). On failure the old file stays and
    /// the record stays in memory.
    /// </summary>
    public void SaveCurrentProgress() => Update(0, null);

    /// <summary>
    /// One clear of the last stage: under the data folder's lock, re-reads the stored count, runs
    /// <paramref name="onFirstClear"/> when neither the file nor this record has counted a clear yet
    /// (decided under the lock, so one event goes out however many copies clear at once; never while
    /// the file cannot be read), raises the count by one (saturating) and writes it.
    /// </summary>
    public void AddClearAndSave(Action? onFirstClear) => Update(1, onFirstClear);

    /// <summary>Frames between two tries of a lock another copy holds (a quarter second at 60 fps).</summary>
    public const int RETRY_FRAMES = 15;

    // A save that waits for the lock: its first-clear event (decided once the lock is had) and
    // whether this wait was already said.
    private bool m_pending;
    private Action? m_pendingFirstClear;
    private int m_retryIn;
    private bool m_saidPending;

    /// <summary>A clear (or save) waits for the data folder's lock; it is tried again on later frames and at exit.</summary>
    public bool IsSavePending => m_pending;

    protected override void OnUpdate()
    {
        if (!m_pending || --m_retryIn > 0) return;
        m_retryIn = RETRY_FRAMES;
        Update(0, null, wait: false);
    }

    /// <summary>
    /// At exit: a save still waiting for the lock gets one last try, waiting up to the lock's
    /// timeout (no frame is held up any more); when even that fails the player is told once that
    /// the clears were not saved.
    /// </summary>
    public void SaveBeforeExit()
    {
        if (!m_pending) return;
        Update(0, null, wait: true);
        if (!m_pending) return;
        m_pending = false;
        if (!m_saidPending) World.Log.Error($"savedata: {m_unsavedClears} clear(s) could not be saved: {m_lastLockProblem}");
        m_saidPending = true;
    }

    /// <summary>The game's save manager at exit, if the world has one (see <see cref="SaveBeforeExit"/>).</summary>
    public static void SaveBeforeExit(World world)
    {
        if (world.TryGetSingleton<SaveDataManager>(out var save) && save.IsAlive()) save.SaveBeforeExit();
        else world.FindFirst<SaveDataManager>()?.SaveBeforeExit();
    }

    private string? m_lastLockProblem;

    private void Update(int clears, Action? onFirstClear, bool wait = false)
    {
        var log = World.Log;
        string path = GetSavePath();
        var files = World.Files;
        // Never a wait in a frame: a lock another copy holds is tried again on later frames.
        using var held = files.Lock.Take(out var lockProblem, wait);
        if (held == null)
        {
            // Only a clear that would have been the first keeps its event for the try that gets the lock.
            if (clears > 0 && onFirstClear != null && m_SaveData.clearCount == 0 && m_pendingFirstClear == null) m_pendingFirstClear = onFirstClear;
            m_SaveData.clearCount = SaveData.Add(m_SaveData.clearCount, clears);
            m_unsavedClears = SaveData.Add(m_unsavedClears, clears);
            m_pending = true;
            m_retryIn = RETRY_FRAMES;
            m_lastLockProblem = lockProblem;
            // Another copy holding the lock is normal and soon over: nothing is said unless it lasts
            // to the exit. A lock file that cannot be a lock (a folder, a link) is said at once, once.
            if (!files.Lock.LastWasBusy && !m_saidPending)
            {
                log.Error($"savedata: the clear cannot be saved: {lockProblem}; it is kept and tried again until the game ends");
                m_saidPending = true;
            }
            return;
        }
        // A kept save goes out now: its first-clear event is decided here, under the lock.
        var keptFirstClear = m_pendingFirstClear;
        m_pendingFirstClear = null;
        m_pending = false;
        m_saidPending = false;

        var stored = Read(out byte[]? corruptBytes);
        int storedCount = stored?.clearCount ?? 0;
        // Only a count read from disk can tell a first clear: with a save that cannot be read, every
        // run would send the event again.
        bool known = LastFileState != FileState.Unreadable;
        if (keptFirstClear != null)
        {
            if (known && storedCount == 0) keptFirstClear();
        }
        else if (clears > 0 && onFirstClear != null && known && storedCount == 0 && m_SaveData.clearCount == 0) onFirstClear();

        // The clears this copy made on top of what it last read are added to what is stored now.
        int count = Math.Max(SaveData.Add(storedCount, SaveData.Add(m_unsavedClears, clears)), SaveData.Add(m_SaveData.clearCount, clears));
        m_SaveData.clearCount = count;
        m_unsavedClears = SaveData.Add(m_unsavedClears, clears);

        if (LastFileState == FileState.Unreadable)
        {
            if (!m_saidNotSaved) log.Error($"savedata: progress will not be saved: \"{path}\" cannot be read, so it is kept as it is");
            m_saidNotSaved = true;
            return;
        }

        SafeFile.DeleteStaleTemps(path);
        if (corruptBytes is { Length: > 0 })
        {
            string bad = path + BAD_SUFFIX;
            if (!files.TryWriteWhole(bad, corruptBytes, out var badProblem))
            {
                log.Error($"savedata: cannot keep the bad save aside as \"{bad}\" ({badProblem}); the save file is kept as it is");
                return;
            }
            log.Warning($"savedata: the save that held no record is kept aside as \"{bad}\"");
        }

        if (!files.TryWriteWhole(path, s_utf8.GetBytes(ToJson(m_SaveData)), out var problem))
        {
            log.Error($"savedata: cannot write \"{path}\" ({problem}); the previous save file is kept");
            return;
        }
        m_unsavedClears = 0;
        LastFileState = FileState.Record;

        var trace = World.Trace;
        if (trace.Enabled)
        {
            trace.Begin("save_written").Field("clearCount", count).Write();
        }
    }

    /// <summary>
    /// Deletes "Resources/savedata.json" under the application data folder (the folder that holds
    /// the shipped Resources folder). The save file in the persistent data folder is not touched.
    /// Nothing in the game calls it (the debug menu's delete is <see cref="DeleteProgressFile"/>);
    /// kept, with its tests, as part of the save API.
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
        using var held = World.Files.Lock.Take(out var lockProblem);
        if (held == null)
        {
            World.Log.Warning($"savedata: could not delete \"{path}\": {lockProblem}");
            return false;
        }
        m_unsavedClears = 0;
        try
        {
            SafeFile.DeleteStaleTemps(path);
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

    /// <summary>
    /// True if the save file cannot be opened now for exclusive reading and writing (a missing file
    /// included). Nothing in the game asks (saves go through the folder's lock); kept, with its
    /// tests, as part of the save API.
    /// </summary>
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

    /// <summary>
    /// Reads the save file: the record, or null (a first start, a bad file, a file that cannot be
    /// read); <see cref="LastFileState"/> says which. The bytes of a file that was read but holds
    /// no record come back in <paramref name="corruptBytes"/>. Each problem is logged once.
    /// </summary>
    private SaveData? Read(out byte[]? corruptBytes)
    {
        corruptBytes = null;
        string path = GetSavePath();
        if (SafeFile.IsLink(path))
        {
            // A save is a file of the game's own; a link may lead anywhere, so it is neither read nor replaced.
            LastFileState = FileState.Unreadable;
            Say($"savedata: \"{path}\" is a link, not a save file of the game's own; playing from 0 and keeping it");
            return null;
        }
        var read = World.Files.Port.ReadAll(path, BoundedRead.SAVE_MAX_BYTES);
        switch (read.Status)
        {
            case FileReadStatus.Ok: break;
            case FileReadStatus.Missing:
                LastFileState = FileState.Missing;
                m_lastProblem = null;
                return null; // first start
            default:
                // Anything but a regular file within the cap, or a read the system refused.
                LastFileState = FileState.Unreadable;
                Say($"savedata: {read.Describe()}; playing from 0 and keeping the file");
                return null;
        }
        byte[] bytes = read.Bytes!;

        string? problem = null;
        SaveData? data = null;
        string text;
        try { text = s_utf8.GetString(bytes); }
        catch (DecoderFallbackException) { text = ""; problem = "not UTF-8 text"; }
        if (problem == null)
        {
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            if (text.Length == 0) problem = "empty";
            else data = Parse(text, out problem);
        }
        if (data != null)
        {
            LastFileState = FileState.Record;
            m_lastProblem = null;
            return data;
        }
        LastFileState = FileState.Corrupt;
        corruptBytes = bytes;
        Say($"savedata: \"{path}\" is {problem}; starting from 0");
        return null;
    }

    private void Say(string warning)
    {
        if (warning == m_lastProblem) return;
        m_lastProblem = warning;
        World.Log.Warning(warning);
    }
}
