using System.Diagnostics;
using System.Globalization;
using Strut.Content;
using Strut.Content.Editor;

namespace Strut.Desktop.Editor;

/// <summary>
/// A play started from the editor: the edited tables (saved or not) go into a folder of their own
/// beside copies of the designers' parameter files, and the game runs from it as a process of its
/// own, in its own window, with a throwaway save folder, so nothing reaches the player's save,
/// analytics or progress. Its pause key ends it, and the editor, which kept its state, takes over.
/// </summary>
public sealed class EditorPlay : IDisposable
{
    private readonly Process m_process;
    private readonly EditedDataFolder m_folder;
    private string? m_lastError;

    private EditorPlay(Process process, EditedDataFolder folder)
    {
        m_process = process;
        m_folder = folder;
    }

    public bool HasEnded => m_process.HasExited;
    public int ExitCode => m_process.ExitCode;
    /// <summary>The last line the play wrote to its error stream, if any.</summary>
    public string? LastError => m_lastError;

    /// <summary>Starts a play; null with the reason when the folder or the process cannot be made.</summary>
    public static EditorPlay? Start(string dataRoot, byte[] stageData, byte[] stageParam, int stage, PlayFrom.Request from,
        LaunchOptions editorOptions, (int W, int H) window, out string? problem)
    {
        problem = null;
        EditedDataFolder folder;
        try { folder = EditedDataFolder.Make(dataRoot, stageData, stageParam); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot make the play's folder: " + e.Message;
            return null;
        }

        var info = SelfStart();
        if (info == null) { folder.Dispose(); problem = "cannot find the game's executable"; return null; }
        var inv = CultureInfo.InvariantCulture;
        void Add(params string[] args) { foreach (var a in args) info.ArgumentList.Add(a); }
        Add("--data", folder.Root, "--save-dir", folder.SaveDir, "--stage", stage.ToString(inv),
            "--window", $"{window.W}x{window.H}",
            "--play-from", string.Join(",", from.Timing.ToString("R", inv), from.Money.ToString(inv),
                from.Shirts.ToString("R", inv), from.Skirt.ToString("R", inv), from.Heels.ToString("R", inv)));
        if (editorOptions.TracePath != null) Add("--trace", editorOptions.TracePath);
        if (editorOptions.Seed is int seed) Add("--seed", seed.ToString(inv));
        if (editorOptions.FixedStep) Add("--fixed-step");
        if (editorOptions.Mute) Add("--mute");
        if (editorOptions.Autoplay == LaunchOptions.AutoplayMode.Play) Add("--autoplay");
        info.UseShellExecute = false;
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        Process? process;
        try { process = Process.Start(info); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            folder.Dispose();
            problem = "cannot start the play: " + e.Message;
            return null;
        }
        if (process == null) { folder.Dispose(); problem = "cannot start the play"; return null; }
        var play = new EditorPlay(process, folder);
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) play.m_lastError = e.Data; };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return play;
    }

    /// <summary>This program again: the executable itself, or the runtime with this assembly when started through it.</summary>
    private static ProcessStartInfo? SelfStart()
    {
        string? exe = Environment.ProcessPath;
        if (exe == null) return null;
        string name = Path.GetFileNameWithoutExtension(exe);
        if (!name.Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return new ProcessStartInfo(exe);
        // Started as "dotnet strut.dll": the first argument is the assembly (a single-file build never gets here).
        string dll = Environment.GetCommandLineArgs()[0];
        if (string.IsNullOrEmpty(dll) || !File.Exists(dll)) return null;
        var info = new ProcessStartInfo(exe);
        info.ArgumentList.Add(dll);
        return info;
    }

    /// <summary>Ends the play if it still runs.</summary>
    public void Stop()
    {
        try { if (!m_process.HasExited) m_process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Stop();
        m_process.WaitForExit(2000);
        m_process.Dispose();
        m_folder.Dispose();
    }
}
