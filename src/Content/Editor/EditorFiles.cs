using System.Security.Cryptography;
using Strut.Engine;

namespace Strut.Content.Editor;

/// <summary>
/// The stage tables the editor opens and saves: in the designers' folder (the --data folder, or in a
/// source checkout the shipped files under src/Content/Resources, never the copies beside the
/// executable). A table the folder lacks starts from the shipped one and is written there on the
/// first save. A save is the save file's crash-safe write, and a file that changed on disk since it
/// was read is not overwritten unless the designer asks again.
/// </summary>
public sealed class EditorFiles
{
    /// <summary>One table file: where it is saved, the bytes it was opened with and their hash on disk.</summary>
    public sealed class TableFile
    {
        public string Path = "";
        public byte[] Bytes = Array.Empty<byte>();
        /// <summary>Hash of the bytes on disk when read or last saved (null: the file was not there).</summary>
        public byte[]? DiskHash;
    }

    public enum SaveResult { Saved, Unchanged, ChangedOnDisk, Failed }

    private readonly IFilePort m_port;

    public string Root { get; }
    public TableFile StageData { get; }
    public TableFile StageParam { get; }

    private EditorFiles(string root, IFilePort port, TableFile data, TableFile param)
    {
        Root = root;
        m_port = port;
        StageData = data;
        StageParam = param;
    }

    /// <summary>Opens the two tables of a designers' folder; null with the reason when one cannot be read.</summary>
    public static EditorFiles? Open(string root, string shippedRoot, IFilePort port, out string? problem)
    {
        problem = null;
        var data = Read(root, shippedRoot, DataTableImport.Table.StageData, port, out problem);
        if (data == null) return null;
        var param = Read(root, shippedRoot, DataTableImport.Table.StageParam, port, out problem);
        if (param == null) return null;
        return new EditorFiles(root, port, data, param);
    }

    public static string TablePath(string root, DataTableImport.Table table)
        => System.IO.Path.Combine(root, DataTableImport.DATA_TABLE_PATH, DataTableImport.JSON_CLASS_NAMES[(int)table] + ".json");

    private static TableFile? Read(string root, string shippedRoot, DataTableImport.Table table, IFilePort port, out string? problem)
    {
        problem = null;
        string path = TablePath(root, table);
        var file = new TableFile { Path = path };
        if (File.Exists(path) || Directory.Exists(path))
        {
            var read = port.ReadAll(path, BoundedRead.TABLE_MAX_BYTES);
            if (!read.IsOk) { problem = read.Describe(); return null; }
            file.Bytes = read.Bytes!;
            file.DiskHash = SHA256.HashData(file.Bytes);
            return file;
        }
        string shipped = TablePath(shippedRoot, table);
        var fallback = port.ReadAll(shipped, BoundedRead.TABLE_MAX_BYTES);
        if (!fallback.IsOk) { problem = $"\"{path}\" does not exist, and {fallback.Describe()}"; return null; }
        file.Bytes = fallback.Bytes!;
        return file;
    }

    /// <summary>
    /// Writes a table's new bytes. Nothing is written when they equal what was read; a file changed
    /// (or made) on disk since then is left alone unless <paramref name="overwrite"/>.
    /// </summary>
    public SaveResult Save(TableFile file, byte[] bytes, bool overwrite, out string? problem)
    {
        problem = null;
        if (!overwrite && ChangedOnDisk(file)) return SaveResult.ChangedOnDisk;
        if (bytes.AsSpan().SequenceEqual(file.Bytes) && file.DiskHash != null && !ChangedOnDisk(file)) return SaveResult.Unchanged;
        string? dir = System.IO.Path.GetDirectoryName(file.Path);
        try { if (dir != null) m_port.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return SaveResult.Failed; }
        if (!SafeFile.TryWriteWhole(m_port, file.Path, bytes, out problem)) return SaveResult.Failed;
        file.Bytes = bytes;
        file.DiskHash = SHA256.HashData(bytes);
        return SaveResult.Saved;
    }

    /// <summary>True when the file on disk is not what the editor read or last wrote.</summary>
    public bool ChangedOnDisk(TableFile file)
    {
        bool exists = File.Exists(file.Path);
        if (file.DiskHash == null) return exists;
        if (!exists) return true;
        var read = m_port.ReadAll(file.Path, BoundedRead.TABLE_MAX_BYTES);
        return !read.IsOk || !SHA256.HashData(read.Bytes!).AsSpan().SequenceEqual(file.DiskHash);
    }
}
