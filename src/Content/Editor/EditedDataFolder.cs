namespace Strut.Content.Editor;

/// <summary>
/// A throwaway data folder holding the editor's tables as they stand (saved or not) beside copies of
/// the designers' parameter files, with an empty save folder, for plays, previews and the bot's line
/// that must neither wait for a save nor touch the player's files. Deleted when disposed.
/// </summary>
public sealed class EditedDataFolder : IDisposable
{
    public string Root { get; }
    public string SaveDir => Path.Combine(Root, "save");

    private EditedDataFolder(string root) => Root = root;

    /// <summary>Makes the folder; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static EditedDataFolder Make(string designersRoot, byte[] stageData, byte[] stageParam)
    {
        var folder = new EditedDataFolder(Directory.CreateTempSubdirectory("strut-edit-").FullName);
        try
        {
            string from = Path.Combine(designersRoot, "Params");
            if (Directory.Exists(from))
            {
                string to = Path.Combine(folder.Root, "Params");
                Directory.CreateDirectory(to);
                foreach (var f in Directory.EnumerateFiles(from, "*.json")) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
            }
            Directory.CreateDirectory(Path.Combine(folder.Root, DataTableImport.DATA_TABLE_PATH));
            File.WriteAllBytes(EditorFiles.TablePath(folder.Root, DataTableImport.Table.StageData), stageData);
            File.WriteAllBytes(EditorFiles.TablePath(folder.Root, DataTableImport.Table.StageParam), stageParam);
            Directory.CreateDirectory(folder.SaveDir);
            return folder;
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
