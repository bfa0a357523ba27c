using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using Strut.Content;
using Strut.Content.Editor;
using Strut.Content.Watch;
using Strut.Desktop.App;
using Strut.Desktop.Cli;
using Strut.Desktop.Platform;
using Strut.Desktop.Renderer;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Editor;

/// <summary>
/// --edit: the course editor's window. Opens the stage tables of the designers' folder, then each
/// frame polls the window in slices of about a millisecond (handing every poll's input to the editor,
/// so a quick key is not lost) and draws. Closing the window with unsaved edits asks once: a second
/// close ends it.
/// </summary>
public static class EditorRunner
{
    public const string TITLE = "Strut course editor";
    /// <summary>The title until the first frame is drawn and input is read (a script can wait for <see cref="TITLE"/>).</summary>
    public const string OPENING_TITLE = TITLE + " (opening)";
    public const int DEFAULT_WIDTH = 1280, DEFAULT_HEIGHT = 720;
    private const int FRAME_RATE = 60;

    public static int Run(LaunchOptions options)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        string? root = WatchRoot.Find(options.DataDir, AppContext.BaseDirectory) ?? shipped;
        var files = EditorFiles.Open(root, shipped, SystemFilePort.Instance, out var problem);
        if (files == null)
        {
            SafeConsole.Error("strut: --edit: " + problem);
            return CommandLine.EXIT_FAILURE;
        }
        try { _ = new CourseEditor(files.StageData.Bytes, 1); }
        catch (JsonException e)
        {
            SafeConsole.Error($"strut: --edit: \"{files.StageData.Path}\" cannot be edited: {e.Message}");
            return CommandLine.EXIT_FAILURE;
        }
        // Held until the window is up, so the server has a client the whole time (see DisplayProbe).
        using (var probe = DisplayProbe.Connect(out var why))
        {
            if (probe == null)
            {
                SafeConsole.Error($"strut: no display ({why}): the editor needs a window");
                return CommandLine.EXIT_FAILURE;
            }
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.ResizableWindow);
            InitWindow(options.Window?.Width ?? DEFAULT_WIDTH, options.Window?.Height ?? DEFAULT_HEIGHT, OPENING_TITLE);
        }
        if (!IsWindowReady())
        {
            SafeConsole.Error("strut: no display (the window did not open): the editor needs a window");
            return CommandLine.EXIT_FAILURE;
        }
        SetWindowMinSize(480, 400);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        var renderer = new SceneRenderer();
        renderer.AddPass(RenderStage.Scene, new ParticlePass());
        renderer.AddPass(RenderStage.Overlay, new UiPass());
        try
        {
            var text = new EditorText(Content.Art.PixelFont.Font, renderer.Textures);
            using var clicks = X11ClickWatcher.TryOpen();
            using var app = new EditorApp(options, files, shipped, text, ForwardSpeed(root, shipped), renderer) { Clicks = clicks };
            return Loop(app, options);
        }
        finally
        {
            renderer.Dispose();
            CloseWindow();
        }
    }

    private static int Loop(EditorApp app, LaunchOptions options)
    {
        var shots = options.ScreenshotDir != null ? new Queue<int>(options.Shots) : new Queue<int>();
        int frame = 0;
        bool warned = false;
        long tick = Stopwatch.Frequency / FRAME_RATE;
        // An editor left alone redraws a few times a second, not sixty (the software renderer costs a core).
        long idleRedraw = Stopwatch.Frequency / 4, lastActive = Stopwatch.GetTimestamp(), lastDraw = 0;
        bool active = true;
        int closes = 0, handled = 0;
        bool closing = false;
        // A close request lasts one poll: it is counted at every poll, not only where the loop looks.
        void CountClose()
        {
            bool now = WindowShouldClose();
            if (now && !closing) closes++;
            closing = now;
        }
        while (true)
        {
            CountClose();
            if (closes > handled)
            {
                handled = closes;
                if (!app.HasUnsavedEdits || warned) break;
                warned = true;
                app.Warn("unsaved edits: Ctrl+S saves them; close again to leave without saving");
                SafeConsole.Error("strut: --edit: the stage has unsaved edits: close again to leave without saving");
                active = true;
            }
            long start = Stopwatch.GetTimestamp();
            if (app.UpdateBotLine()) active = true;
            if (app.PrepareFrame()) active = true;
            if (active) lastActive = start;
            active = false;
            bool busy = start - lastActive < Stopwatch.Frequency * 2 || IsWindowResized() || shots.Count > 0 || app.IsPlaying;
            if (busy || start - lastDraw >= idleRedraw)
            {
                lastDraw = start;
                BeginDrawing();
                app.Draw();
                frame++;
                while (shots.Count > 0 && shots.Peek() < frame) shots.Dequeue();
                if (shots.Count > 0 && shots.Peek() == frame) TakeShot(options.ScreenshotDir!, shots.Dequeue());
                EndDrawing();
                CountClose();
                if (app.HandleInput()) active = true;
                if (frame == 1) SetWindowTitle(TITLE);
                if (options.Frames is int last && frame >= last) break;
            }
            // Poll between frames so quick keys and clicks are each seen in a poll of their own.
            while (Stopwatch.GetTimestamp() - start < tick)
            {
                Thread.Sleep(1);
                PollInputEvents();
                CountClose();
                if (app.HandleInput()) active = true;
            }
        }
        return CommandLine.EXIT_OK;
    }

    private static void TakeShot(string dir, int frame)
    {
        Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        ExportImage(image, Path.Combine(dir, $"shot-{frame}.png"));
        UnloadImage(image);
    }

    /// <summary>The forward speed of the designers' player asset (it turns timings into course units for the scenery).</summary>
    private static float ForwardSpeed(string root, string shipped)
    {
        foreach (var folder in new[] { root, shipped })
        {
            var read = BoundedRead.ReadAll(Path.Combine(folder, "Params", "PlayerParam.json"), BoundedRead.PARAMETER_MAX_BYTES);
            if (!read.IsOk) continue;
            try
            {
                using var doc = JsonDocument.Parse(read.Bytes);
                if (doc.RootElement.TryGetProperty("m_frontMoveSpeed", out var v) && v.TryGetSingle(out float speed) && float.IsFinite(speed) && speed > 0f) return speed;
            }
            catch (JsonException) { }
        }
        return new PlayerParam().FrontMoveSpeed;
    }
}
