/*
 * Checks how the editor's data folder is opened and saved, using real files in a temporary folder.
 * Open takes the folder to work in and the shipped one to fall back on, and hands out each table
 * as bytes with the path they will be saved to. Save then compares the disk with what it knows
 * before it writes, unless told to overwrite.
 */
using Strut.Content.Editor;
using Strut.Engine;

namespace Strut.Game.Tests.Content.Editor;

public sealed class EditorFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's folder.
    /// </summary>
    private readonly TempDir m_dir = new("strut-editorfiles-");
    private static readonly string SHIPPED = Path.Combine(AppContext.BaseDirectory, "Resources");

    public void Dispose() => m_dir.Dispose();

    private string Folder(string name) => m_dir.Combine(name);

    [Fact]
    public void AFolderWithoutTablesStartsFromTheShippedOnesAndGetsThemOnTheFirstSave()
    {
        string root = Folder("empty");
        Directory.CreateDirectory(root);
        var files = EditorFiles.Open(root, SHIPPED, SystemFilePort.Instance, out var problem)!;
        Assert.Null(problem);
        Assert.Equal(File.ReadAllBytes(EditorFiles.TablePath(SHIPPED, DataTableImport.Table.StageData)), files.StageData.Bytes);
        // The bytes come from the shipped table, but the path already points into the working
        // folder, where opening alone creates nothing.
        Assert.False(File.Exists(files.StageData.Path));
        var editor = new CourseEditor(files.StageData.Bytes, 1);
        editor.Add(StageObjectType.Money, 2, 0.5);
        // A file that does not exist yet is no conflict, so the save goes through without
        // overwrite.
        Assert.Equal(EditorFiles.SaveResult.Saved, files.Save(files.StageData, editor.Document.Save(), overwrite: false, out _));
        Assert.Equal(editor.Document.Save(), File.ReadAllBytes(files.StageData.Path));
        Assert.StartsWith(root, files.StageData.Path);
    }

    [Fact]
    public void AFileChangedOnDiskIsNotOverwrittenUnlessAskedAgain()
    {
        string root = Folder("data");
        string table = EditorFiles.TablePath(root, DataTableImport.Table.StageData);
        // File.Copy does not create folders, so the table's parent has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(table)!);
        File.Copy(EditorFiles.TablePath(SHIPPED, DataTableImport.Table.StageData), table);
        var files = EditorFiles.Open(root, SHIPPED, SystemFilePort.Instance, out _)!;
        var editor = new CourseEditor(files.StageData.Bytes, 2);
        editor.Add(StageObjectType.Thorns, 3, 0.5);

        // One added newline leaves the JSON's meaning alone and still has to count as a change by
        // someone else.
        File.AppendAllText(table, "\n");
        byte[] theirs = File.ReadAllBytes(table);
        Assert.Equal(EditorFiles.SaveResult.ChangedOnDisk, files.Save(files.StageData, editor.Document.Save(), overwrite: false, out _));
        // A refused save must leave the other version on disk byte for byte.
        Assert.Equal(theirs, File.ReadAllBytes(table));
        Assert.Equal(EditorFiles.SaveResult.Saved, files.Save(files.StageData, editor.Document.Save(), overwrite: true, out _));
        Assert.Equal(editor.Document.Save(), File.ReadAllBytes(table));
        // Saved once, the file is ours again: the next save needs no asking.
        editor.Undo();
        Assert.Equal(EditorFiles.SaveResult.Saved, files.Save(files.StageData, editor.Document.Save(), overwrite: false, out _));
    }

    [Fact]
    public void ATableThatCannotBeReadIsOneReason()
    {
        string root = Folder("bad");
        // A folder is made at the very path of the table file, so the table exists but cannot be
        // read. Open then returns null and gives the reason through its out parameter.
        Directory.CreateDirectory(EditorFiles.TablePath(root, DataTableImport.Table.StageData));
        Assert.Null(EditorFiles.Open(root, SHIPPED, SystemFilePort.Instance, out var problem));
        Assert.Contains("is a folder", problem);
    }
}
