using System.Numerics;
using Raylib_cs;
using Strut.Content;
using Strut.Desktop.Backends;
using Strut.Desktop.Cli;
using Strut.Desktop.Platform;
using Strut.Desktop.Renderer;
using Strut.Desktop.Replay;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.App;

/// <summary>
/// The game in a window. Each frame: feed the mouse, keys and window size to the world, step it
/// (real frame time, or 1/60 s with --fixed-step), draw it, save a screenshot when asked. Ends
/// when the window is closed, Esc is pressed or --frames is reached.
/// </summary>
public static class WindowRunner
{
    public const string TITLE = "Strut";
    public const int DEFAULT_FRAME_RATE = 60;

    public static int Run(LaunchOptions options, ReplayPlayer? replay = null)
    {
        if (!DisplayProbe.HasDisplay(out var why))
            return NoDisplay(why);
        // Opening the window blocks this thread for a good while; the content paints meanwhile.
        ContentWarmup.Start(new Files().ContentRoot);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(GameHost.DEFAULT_WIDTH, GameHost.DEFAULT_HEIGHT, TITLE);
        if (!IsWindowReady()) return NoDisplay("the window did not open");
        SetWindowMinSize(180, 320);
        SetExitKey(KeyboardKey.Escape);

        GameHost? host = null;
        RaylibAudio? audio = null;
        SceneRenderer? renderer = null;
        DataWatchHost? watch = null;
        ReplaySession? session = null;
        try
        {
            host = GameHost.Create(options, window: true, out var failure);
            if (host == null)
            {
                SafeConsole.Error(failure);
                return CommandLine.EXIT_FAILURE;
            }
            var world = host.World;
            audio = RaylibAudio.TryOpen(world.Log);
            world.Audio.Backend = audio;
            renderer = new SceneRenderer();
            renderer.AddPass(RenderStage.Scene, new ParticlePass());
            renderer.AddPass(RenderStage.Overlay, new UiPass());
            if (options.ScreenshotDir != null && !PrepareShotFolder(options.ScreenshotDir, out var shotProblem))
            {
                SafeConsole.Error(shotProblem);
                return CommandLine.EXIT_FAILURE;
            }
            session = ReplaySession.Begin(world, options, replay, out failure);
            if (session == null)
            {
                SafeConsole.Error(failure);
                return CommandLine.EXIT_FAILURE;
            }
            // A replay ignores real input: only the close button ends it early.
            if (session.IsReplaying) SetExitKey(KeyboardKey.Null);
            watch = DataWatchHost.Start(world, options);
            return Loop(world, options, renderer, watch, session, Path.GetFileName(host.Log.FilePath) ?? LogSink.FILE_NAME);
        }
        finally
        {
            if (host != null) host.World.Audio.Backend = null;
            audio?.Dispose();
            renderer?.Dispose();
            watch?.Dispose();
            session?.Dispose();
            host?.Dispose();
            CloseWindow();
        }
    }

    private static int NoDisplay(string why)
    {
        SafeConsole.Error($"strut: no display ({why}): cannot open a window; run with --headless --frames N to play without one");
        return CommandLine.EXIT_FAILURE;
    }

    private static int Loop(World world, LaunchOptions options, SceneRenderer renderer, DataWatchHost? watch, ReplaySession session, string logName)
    {
        var overlay = new ErrorOverlay(logName);
        var note = new NoteOverlay();
        var shots = new ShotSchedule(options.ScreenshotDir, options.Shots);
        int appliedRate = 0;
        string? lastDrawError = null;
        var stats = new FrameStats();
        int frameCount = 0;
        var startup = new StartupClock();

        while (!WindowShouldClose())
        {
            int rate = options.BenchFps ? 0 : world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : DEFAULT_FRAME_RATE;
            if (rate != appliedRate || frameCount == 0) { SetTargetFPS(rate); appliedRate = rate; }

            stats.BeginWork();
            float dt = options.FixedStep ? GameTime.FIXED_DELTA : GetFrameTime();
            if (session.IsReplaying)
            {
                if (!session.BeforeFrame(world, ref dt)) break;
                FollowReplayedSize(world);
            }
            else FeedInput(world);
            watch?.Poll();
            // The bot (when on) feeds the pointer after the mouse, so its state wins.
            GameContent.BeforeFrame(world);
            world.Step(dt);
            session.AfterStep(world);
            int frame = world.Time.FrameCount;
            if (GameContent.TryGetExitRequest(world, out int exitCode, out string? exitMessage))
            {
                session.End();
                if (exitMessage != null) SafeConsole.Error("strut: " + exitMessage);
                return exitCode;
            }

            BeginDrawing();
            try
            {
                renderer.Draw(world);
            }
            catch (Exception e)
            {
                // Log a drawing fault once, not sixty times a second; the overlay shows it.
                string line = $"drawing failed: {e.GetType().Name}: {e.Message}";
                if (line != lastDrawError) { world.Log.Error(line); lastDrawError = line; }
            }
            overlay.Draw(world, GetRenderWidth(), GetRenderHeight());
            note.Draw(world, GetRenderWidth());
            if (shots.IsDue(frame)) shots.Take(frame, world.Log);
            stats.EndWork();
            stats.CountDraws(renderer);
            EndDrawing();
            frameCount++;
            startup.AfterFrame(world, options);

            if (options.Frames is int last && frame >= last) break;
        }
        session.End();
        stats.Report(world.Log);
        if (options.BenchFps) SafeConsole.Out(stats.BenchLine());
        return CommandLine.EXIT_OK;
    }

    /// <summary>
    /// What a run cost: the work of a frame (input, step, draw; not the wait for the frame rate
    /// nor the buffer swap) and the bytes allocated per frame once warmed up.
    /// </summary>
    private sealed class FrameStats
    {
        private const int WARM_FRAMES = 60;
        private readonly System.Diagnostics.Stopwatch m_work = new();
        private int m_frames;
        private long m_allocatedAtWarm;

        public void BeginWork()
        {
            if (m_frames == WARM_FRAMES) { m_allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread(); m_work.Reset(); }
            m_work.Start();
        }

        private readonly System.Diagnostics.Stopwatch m_wall = new();
        private long m_meshCalls, m_sprites;

        public void EndWork()
        {
            m_work.Stop();
            m_frames++;
            if (m_frames == WARM_FRAMES) m_wall.Restart();
        }

        public void CountDraws(SceneRenderer renderer)
        {
            if (m_frames <= WARM_FRAMES) return;
            m_meshCalls += renderer.Meshes.DrawCalls;
            m_sprites += renderer.Sprites.Count;
        }

        /// <summary>Frames per second (swap included) and draws per frame after the warm-up.</summary>
        public string BenchLine()
        {
            int measured = m_frames - WARM_FRAMES;
            if (measured <= 0) return "bench-fps: too few frames";
            double fps = measured / m_wall.Elapsed.TotalSeconds;
            double work = m_work.Elapsed.TotalMilliseconds / measured;
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"bench-fps: {fps:0.0} fps, {work:0.00} ms work, {m_meshCalls / (double)measured:0.0} mesh draw calls, {m_sprites / (double)measured:0.0} sprites a frame");
        }

        public void Report(Log log)
        {
            int measured = m_frames - WARM_FRAMES;
            if (measured <= 0) return;
            double ms = m_work.Elapsed.TotalMilliseconds / measured;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - m_allocatedAtWarm;
            log.Info($"{m_frames} frames; after the first {WARM_FRAMES}: {ms:0.00} ms of work a frame, {bytes / (double)measured:0.#} bytes allocated a frame");
        }
    }

    private static void FeedInput(World world)
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        world.Screen.SetResolution(width, height);
        int monitor = GetCurrentMonitor();
        world.Screen.Dpi = ScreenMetrics.DpiFromMonitor(GetMonitorWidth(monitor), GetMonitorPhysicalWidth(monitor));
        world.Screen.Orientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

        world.Input.FeedPointer(IsMouseButtonDown(MouseButton.Left), Space.PointerFromWindow(GetMousePosition(), height));
        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Length; i++) world.Input.FeedKey(keys[i].key, IsKeyDown(keys[i].raylib));
    }

    /// <summary>A replayed window takes the size the recorded one had.</summary>
    private static void FollowReplayedSize(World world)
    {
        int w = world.Screen.Width, h = world.Screen.Height;
        if (w != GetScreenWidth() || h != GetScreenHeight()) SetWindowSize(w, h);
    }

    private static bool PrepareShotFolder(string dir, out string? problem)
    {
        problem = null;
        try { Directory.CreateDirectory(dir); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"strut: --screenshot: cannot make the folder \"{dir}\": {e.Message}";
            return false;
        }
    }

    /// <summary>The frames to capture, taken in order as the run reaches them.</summary>
    private sealed class ShotSchedule(string? dir, List<int> frames)
    {
        private int m_next;

        public bool IsDue(int frame)
        {
            while (m_next < frames.Count && frames[m_next] < frame) m_next++;
            return dir != null && m_next < frames.Count && frames[m_next] == frame;
        }

        public void Take(int frame, Log log)
        {
            m_next++;
            string path = Path.Combine(dir!, $"shot-{frame}.png");
            // Flush what is batched so far, or shapes drawn this frame would be missing.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, path);
            UnloadImage(image);
            if (!ok) log.Error($"screenshot \"{path}\" could not be written");
        }
    }
}
