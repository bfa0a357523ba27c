using System.Numerics;
using Raylib_cs;
using Strut.Content;
using Strut.Content.Art;
using Strut.Desktop.Backends;
using Strut.Desktop.Cli;
using Strut.Desktop.Platform;
using Strut.Desktop.Renderer;
using Strut.Desktop.Replay;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.App;

/// <summary>
/// The game in a window. Each frame: feed the latched input (or a replay's) and window size to the
/// world, run the fixed steps the frame's time owes (the real time, 1/60 s with --fixed-step or
/// the --frame-time cycle), draw it, save a screenshot when asked; then poll the window's events in slices of about a millisecond until the next frame is
/// due, so quick clicks and key taps between frames are kept. Ends when the window is closed, Quit
/// is chosen on the pause screen or --frames is reached. Window size and position, fullscreen,
/// mute and volume are read from settings.json at start and written back when they change.
/// </summary>
public static class WindowRunner
{
    public const string TITLE = "Strut";
    public const int DEFAULT_FRAME_RATE = 60;

    public static int Run(LaunchOptions options, ReplayPlayer? replay = null)
    {
        // The stored settings are read on a pool thread while the display is asked and the content's
        // warm-up starts: the window needs them only as it opens.
        var settingsPath = Path.Combine(GameHost.DataFolderOf(options), WindowSettings.FILE_NAME);
        var reading = Task.Run(() => (Settings: WindowSettings.Load(settingsPath, out var problem), Problem: problem));
        // Opening the window blocks this thread for a good while; the content paints meanwhile (from
        // before the display is asked: with no display it is only dropped).
        ContentWarmup.Start(new Files().ContentRoot);
        PrepareFirstFrames();
        // Held from before the window is made, so the server has a client the whole time (see DisplayProbe); it also tells the work area.
        var probe = DisplayProbe.Connect(out var why);
        if (probe == null) return NoDisplay(why);
        try { return Run(options, replay, probe, settingsPath, reading); }
        finally { probe.Dispose(); }
    }

    private static int Run(LaunchOptions options, ReplayPlayer? replay, DisplayProbe.Connection probe, string settingsPath, Task<(WindowSettings Settings, string? Problem)> reading)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The window opens hidden, at the default size, while the settings are still being read (a
        // cold read of settings.json is tens of milliseconds); it is shown once it has the size
        // they give, placed as raylib places a window it opens at that size.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        // Xlib's own handler for a lost display prints its line and exits; ours says it in the game's words.
        XConnectionLoss.Install();
        // The world (log, trace, content, first scene) needs nothing of the window: it is made on a
        // pool thread while the window opens, and taken over by this thread below.
        var hosting = Task.Run(() =>
        {
            try { return (Host: GameHost.Create(options, window: true, out var failure), Failure: failure); }
            finally { World.ClearCurrent(); }
        });
        // A window far bigger than the screen costs seconds a frame: cut it before it is made.
        var screenArea = probe.ScreenSize is { } screen ? new[] { new WindowSettings.Area(0, 0, screen.Width, screen.Height) } : Array.Empty<WindowSettings.Area>();
        var first = new WindowSettings();
        first.FitTo(screenArea);
        InitWindow(first.Width, first.Height, TITLE);
        if (!IsWindowReady())
        {
            try { hosting.GetAwaiter().GetResult().Host?.Dispose(); }
            catch (Exception) { }
            return NoDisplay("the window did not open");
        }
        var (stored, settingsProblem) = reading.GetAwaiter().GetResult();
        // A folder or a link in the file's place is reported once at start, not again at every write.
        bool canStore = !Directory.Exists(settingsPath) && !SafeFile.IsLink(settingsPath);
        // What this run opens with: the stored window, or --window's size placed by the system.
        var opening = stored.Clone();
        if (options.Window is { } oneRun) (opening.Width, opening.Height, opening.X, opening.Y) = (oneRun.Width, oneRun.Height, null, null);
        opening.FitTo(screenArea);
        var monitors = Monitors(probe);
        if (opening.Width != first.Width || opening.Height != first.Height)
        {
            SetWindowSize(opening.Width, opening.Height);
            Centre(opening.Width, opening.Height, monitors);
            AwaitSize();
        }
        ClearWindowState(ConfigFlags.HiddenWindow);
        SetWindowMinSize(WindowSettings.MIN_WIDTH, WindowSettings.MIN_HEIGHT);
        // Esc pauses; only the close button and Quit end the game.
        SetExitKey(KeyboardKey.Null);
        opening.FitTo(monitors);
        stored.FitTo(monitors);
        if (opening.Width != GetScreenWidth() || opening.Height != GetScreenHeight()) SetWindowSize(opening.Width, opening.Height);
        if (opening.X is int wx && opening.Y is int wy) SetWindowPosition(wx, wy);
        using var signals = StopSignals.Listen();

        using var clicks = X11ClickWatcher.TryOpen();
        var input = new InputPoller(new RaylibWindowInput(clicks));
        GameHost? host = null;
        RaylibAudio? audio = null;
        SceneRenderer? renderer = null;
        DataWatchHost? watch = null;
        ReplaySession? session = null;
        try
        {
            (host, var failure) = hosting.GetAwaiter().GetResult();
            if (host == null)
            {
                SafeConsole.Error(failure!);
                return CommandLine.EXIT_FAILURE;
            }
            var world = host.World;
            world.MakeCurrent();
            if (settingsProblem != null) world.Log.Warning(settingsProblem);
            foreach (var line in stored.Warnings) world.Log.Warning(line);
            world.Settings.CopyFrom(stored.Game);
            world.Audio.Muted = stored.Muted || options.Mute;
            world.Audio.VolumeStep = stored.Volume;
            world.Screen.Fullscreen = stored.Fullscreen;
            audio = RaylibAudio.TryOpen(world.Log);
            world.Audio.Backend = audio;
            renderer = new SceneRenderer();
            renderer.AddPass(RenderStage.Scene, new ParticlePass());
            renderer.AddPass(RenderStage.Overlay, new UiPass());
            if (options.ScreenshotDir != null && !PrepareShotFolder(options.ScreenshotDir, out var shotProblem))
            {
                SafeConsole.Error(shotProblem!);
                return CommandLine.EXIT_FAILURE;
            }
            session = ReplaySession.Begin(world, options, replay, out failure);
            if (session == null)
            {
                SafeConsole.Error(failure!);
                return CommandLine.EXIT_FAILURE;
            }
            watch = DataWatchHost.Start(world, options);
            var keeper = new SettingsKeeper(settingsPath, canStore, stored, world, probe);
            try
            {
                int code = Loop(world, options, input, renderer, watch, session, keeper, signals, Path.GetFileName(host.Log.FilePath) ?? LogSink.FILE_NAME);
                return signals.Received != 0 ? signals.ExitCode : code;
            }
            finally { keeper.Store(world); }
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

    /// <summary>
    /// The upload levels of the title's largest picture and of the gates' digits, the shapes'
    /// triangles, the key map's tables and the depth sort's code are made on a pool thread while
    /// the window opens, instead of on the way to the first frames.
    /// </summary>
    private static void PrepareFirstFrames()
        => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            // A failure only costs the head start: the upload makes the levels itself, the renderer its meshes.
            try
            {
                ShapeMeshes.Prepare();
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(KeyMap).TypeHandle);
                // The mesh batcher orders its instances by depth with this sort: its code is compiled at first use.
                Span<float> depths = stackalloc float[] { 2f, 1f };
                Span<int> order = stackalloc int[] { 0, 1 };
                depths.Sort(order);
                TextureCache.Prepare(UiArt.Logo.Texture);
                if (GateArt.Shared.Digits.GetSprite(0) is { } digit) TextureCache.Prepare(digit.Texture);
            }
            catch (Exception) { }
        }, null);

    /// <summary>Where raylib puts a window it opens: centred on the first monitor's usable area, its top left kept on it.</summary>
    private static void Centre(int width, int height, List<WindowSettings.Area> monitors)
    {
        if (monitors.Count == 0) return;
        var area = monitors[0];
        SetWindowPosition(Math.Max(area.X, area.X + (area.Width - width) / 2), Math.Max(area.Y, area.Y + (area.Height - height) / 2));
    }

    /// <summary>How long a resize of the hidden window is waited for (the server answers within milliseconds).</summary>
    private static readonly TimeSpan RESIZE_PATIENCE = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Reads the window's events until raylib has taken the size just asked for (its drawing size
    /// follows the server's answer, not the request), then shows one empty frame while still
    /// hidden: the GL drawable takes a new size at a swap, and the first frame is drawn at it.
    /// </summary>
    private static void AwaitSize()
    {
        var until = DateTime.UtcNow + RESIZE_PATIENCE;
        while (GetRenderWidth() != GetScreenWidth() || GetRenderHeight() != GetScreenHeight())
        {
            if (DateTime.UtcNow >= until) break;
            PollInputEvents();
            Thread.Sleep(1);
        }
        BeginDrawing();
        EndDrawing();
    }

    private static int NoDisplay(string why)
    {
        SafeConsole.Error($"strut: no display ({why}): cannot open a window; run with --headless --frames N to play without one");
        return CommandLine.EXIT_FAILURE;
    }

    /// <summary>
    /// The usable areas of the monitors: raylib tells each monitor's bounds, the window manager
    /// (where there is one) the desktop's work area, which takes panels and docks off them.
    /// </summary>
    private static List<WindowSettings.Area> Monitors(DisplayProbe.Connection probe)
    {
        int count = GetMonitorCount();
        var areas = new List<WindowSettings.Area>(count);
        var work = probe.WorkArea;
        for (int i = 0; i < count; i++)
        {
            var at = GetMonitorPosition(i);
            int x = (int)at.X, y = (int)at.Y, w = GetMonitorWidth(i), h = GetMonitorHeight(i);
            if (w <= 0 || h <= 0) continue;
            if (work is { } wa)
            {
                int left = Math.Max(x, wa.X), top = Math.Max(y, wa.Y);
                int right = (int)Math.Min((long)x + w, (long)wa.X + wa.Width), bottom = (int)Math.Min((long)y + h, (long)wa.Y + wa.Height);
                if (right > left && bottom > top) (x, y, w, h) = (left, top, right - left, bottom - top);
            }
            areas.Add(new WindowSettings.Area(x, y, w, h));
        }
        return areas;
    }

    private static int Loop(World world, LaunchOptions options, InputPoller input, SceneRenderer renderer, DataWatchHost? watch, ReplaySession session, SettingsKeeper keeper, StopSignals signals, string logName)
    {
        var overlay = new ErrorOverlay(logName);
        var note = new NoteOverlay();
        var shots = new ShotSchedule(options.ScreenshotDir, options.Shots);
        string? lastDrawError = null;
        var stats = new FrameStats();
        var times = new FrameTimes(options.FrameTimes);
        // Stalls are real time: a run that reports its own frame times (or a replay's) has none.
        using var stalls = new StallWatch();
        bool watchStalls = !options.FixedStep && !times.Given && !session.IsReplaying;
        var startup = new StartupClock();
        var screen = new ScreenFeed();
        var bare = options.BenchBare ? new BareFrameBench() : null;
        // The window paces its own frames (raylib's own wait would not poll in between).
        SetTargetFPS(0);
        // A replay ignores real input: the polls only keep the window alive.
        input.Feeding = !session.IsReplaying;
        long lastStep = System.Diagnostics.Stopwatch.GetTimestamp();
        int pressed = 0;
        // A frame drawn and handed to the rasteriser but not yet shown (see Present below).
        bool pending = false;

        while (!input.CloseRequested && signals.Received == 0)
        {
            int rate = options.BenchFps ? 0 : world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : DEFAULT_FRAME_RATE;
            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();

            stats.BeginWork(world);
            // The game-speed assist is the step clock's intake: steps owed are real time times the
            // speed, each still 1/60 s (the same steps over more wall time).
            double speed = world.Settings.GameSpeed / 100.0;
            float dt = options.FixedStep ? GameTime.FIXED_DELTA : (float)(times.Next((float)((frameStart - lastStep) / (double)System.Diagnostics.Stopwatch.Frequency)) * speed);
            lastStep = frameStart;
            // A stall's time is dropped, and the pause screen opens before anything of the play moves.
            // Watched from the first title frame on: the start's own waits (pictures painted on other
            // threads, the first shaders) are no stall.
            bool stalled = stalls.Check(frameStart, DateTime.UtcNow) && watchStalls && startup.SeenTitle;
            if (stalled) PauseForStall(world, stalls, ref dt);
            if (!session.IsReplaying)
            {
                long asked = System.Diagnostics.Stopwatch.GetTimestamp();
                screen.Feed(world, keeper.PlaceChanges);
                stalls.DisplayWait(asked, System.Diagnostics.Stopwatch.GetTimestamp());
            }
            // A stop that landed after the check (asking the display server, above) is caught here,
            // before the frame's steps and before the frame is recorded.
            if (!stalled && watchStalls && startup.SeenTitle && stalls.StoodStillSinceCheck(System.Diagnostics.Stopwatch.GetTimestamp(), DateTime.UtcNow))
                PauseForStall(world, stalls, ref dt);
            if (!session.BeforeFrame(world, ref dt)) { if (pending) Present(); break; }
            long switchStart = System.Diagnostics.Stopwatch.GetTimestamp();
            if (keeper.FollowFullscreen(world)) stalls.Excuse(switchStart, System.Diagnostics.Stopwatch.GetTimestamp());
            watch?.Poll();
            // --press: the keys of the frame about to be drawn, fed as the poll would feed a real press.
            while (pressed < options.Presses.Count && options.Presses[pressed].Frame <= world.Clock.Frames + 1)
                world.Input.FeedKeyPress(options.Presses[pressed++].Key);
            // The last frame is still being rasterised: what was pressed meanwhile goes into these steps.
            if (pending) input.Poll(world);
            if (!DrawnFrame.Run(world, dt, session))
            {
                GameContent.TryGetExitRequest(world, out int exitCode, out string? exitMessage);
                session.End();
                if (!string.IsNullOrEmpty(exitMessage)) SafeConsole.Error("strut: " + exitMessage);
                return exitCode;
            }
            if (session.IsReplaying) FollowReplayedSize(world);
            keeper.Follow(world);
            keeper.FollowWindow(world, frameStart);
            input.AfterStep(world);
            // --frames and --shots count drawn frames (the trace's frame counts steps).
            int frame = world.Clock.Frames;

            // Gathered before the last frame is shown: that asks nothing of the rasteriser still at work on it.
            bool prepared = TryDraw(renderer, world, prepare: true, ref lastDrawError);
            if (pending)
            {
                // The swap is no part of the frame's work, here as after a frame shown at once.
                stats.PauseWork();
                Present();
                stats.ResumeWork();
                pending = false;
            }
            BeginDrawing();
            // Drawn even when the gathering failed: the picture is cleared and the screens are drawn.
            bool issued = TryDraw(renderer, world, prepare: false, ref lastDrawError);
            if (prepared && issued && options.TraceDrawn) Strut.Content.Trace.DrawnTrace.AfterDraw(world);
            overlay.Draw(world, GetRenderWidth(), GetRenderHeight());
            note.Draw(world, GetRenderWidth());
            if (shots.IsDue(frame)) shots.Take(frame, world.Log);
            stats.EndWork();
            stats.CountDraws(renderer);
            long deadline = rate > 0 ? frameStart + (long)(System.Diagnostics.Stopwatch.Frequency / (options.FixedStep ? rate * speed : rate)) : 0;
            // A frame that has time left before its deadline is shown at once. One that has none
            // (the frame rate is not capped, or the machine cannot keep it) is handed to the
            // rasteriser and shown after the next frame's steps and gathering, which run meanwhile
            // on this thread; it waits for the start's frames to be timed.
            if (startup.Finished && (rate == 0 || System.Diagnostics.Stopwatch.GetTimestamp() >= deadline) && renderer.StartRasterising())
                pending = true;
            else Present();

            if (options.Frames is int last && frame >= last) { if (pending) Present(); break; }
            // A fixed step at a lower game speed takes its frames further apart instead.
            if (rate > 0 && !pending) input.PollUntil(world, deadline);
        }
        if (pending) Present();
        session.End();
        stats.Report(world.Log);
        if (options.BenchFps) SafeConsole.Out(stats.BenchLine());
        if (bare != null) SafeConsole.Out(bare.Line());
        return session.Failed ? CommandLine.EXIT_FAILURE : CommandLine.EXIT_OK;

        // Shows the drawn frame (the swap waits for the rasteriser) and reads the input of its poll.
        void Present()
        {
            long presented = System.Diagnostics.Stopwatch.GetTimestamp();
            EndDrawing();
            stalls.DisplayWait(presented, System.Diagnostics.Stopwatch.GetTimestamp());
            input.AfterPoll(world);
            startup.AfterFrame(world, options);
            bare?.AfterFrame(renderer, System.Diagnostics.Stopwatch.GetTimestamp());
        }
    }

    /// <summary>One half of the renderer's frame (gather or draw); a fault is logged once, not sixty times a second, and the overlay shows it.</summary>
    private static bool TryDraw(SceneRenderer renderer, World world, bool prepare, ref string? lastDrawError)
    {
        try
        {
            if (prepare) renderer.Prepare(world);
            else renderer.Issue();
            return true;
        }
        catch (Exception e)
        {
            string line = $"drawing failed: {e.GetType().Name}: {e.Message}";
            if (line != lastDrawError) { world.Log.Error(line); lastDrawError = line; }
            return false;
        }
    }

    /// <summary>One step, paused before it runs: the pause screen is up at once, whatever the clock owed.</summary>
    private static void PauseForStall(World world, StallWatch stalls, ref float dt)
    {
        dt = (float)StepClock.STEP;
        world.Input.FeedStall();
        var stall = stalls.LastStall;
        world.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stall: {stall.Gap:0.00} s between two frames, {stall.Worked:0.00} s of it the game's own work; paused"));
    }

    /// <summary>
    /// What a run cost: the work of a frame (input, step, draw; not the wait for the frame rate
    /// nor the buffer swap) and the bytes allocated per frame once warmed up, and from the run's
    /// first frame on (the girl running: everything a run meets is made by then).
    /// </summary>
    private sealed class FrameStats
    {
        private const int WARM_FRAMES = 60;
        private readonly System.Diagnostics.Stopwatch m_work = new();
        private int m_frames;
        private long m_allocatedAtWarm;
        private GameMain? m_main;
        private int m_runFrom = -1;
        private long m_allocatedAtRun;

        public void BeginWork(World world)
        {
            if (m_frames == WARM_FRAMES) { m_allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread(); m_work.Reset(); }
            if (m_runFrom < 0) WatchForRun(world);
            m_work.Start();
        }

        // From the frame after the one that started the run; the game's scene is looked for only until found.
        private void WatchForRun(World world)
        {
            if (!m_main.IsAlive()) m_main = world.FindFirst<GameMain>();
            if (m_main == null || m_main.CurrentState != GameMain.GameState.Game) return;
            m_runFrom = m_frames;
            m_allocatedAtRun = GC.GetAllocatedBytesForCurrentThread();
        }

        private readonly System.Diagnostics.Stopwatch m_wall = new();
        private long m_meshCalls, m_sprites;

        public void PauseWork() => m_work.Stop();
        public void ResumeWork() => m_work.Start();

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

        /// <summary>Frames per second (swap included) and draws per frame after the warm-up, and the run's bytes a frame.</summary>
        public string BenchLine()
        {
            int measured = m_frames - WARM_FRAMES;
            if (measured <= 0) return "bench-fps: too few frames";
            double fps = measured / m_wall.Elapsed.TotalSeconds;
            double work = m_work.Elapsed.TotalMilliseconds / measured;
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"bench-fps: {fps:0.0} fps, {work:0.00} ms work, {m_meshCalls / (double)measured:0.0} mesh draw calls, {m_sprites / (double)measured:0.0} sprites a frame{RunBytes()}");
        }

        // Read once, when the run is over: the report's own lines are not the run's.
        private long? m_allocatedAtEnd;
        private long AllocatedAtEnd() => m_allocatedAtEnd ??= GC.GetAllocatedBytesForCurrentThread();

        private string RunBytes()
        {
            int running = m_runFrom < 0 ? 0 : m_frames - m_runFrom;
            if (running <= 0) return "";
            long bytes = AllocatedAtEnd() - m_allocatedAtRun;
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"; from the run's first frame ({m_runFrom + 1}, {running} frames): {bytes} bytes allocated, {bytes / (double)running:0.#} a frame");
        }

        public void Report(Log log)
        {
            int measured = m_frames - WARM_FRAMES;
            if (measured <= 0) return;
            double ms = m_work.Elapsed.TotalMilliseconds / measured;
            long bytes = AllocatedAtEnd() - m_allocatedAtWarm;
            log.Info($"{m_frames} frames; after the first {WARM_FRAMES}: {ms:0.00} ms of work a frame, {bytes / (double)measured:0.#} bytes allocated a frame{RunBytes()}");
        }
    }

    /// <summary>
    /// The window's size, density and orientation for the world each frame. The monitor under the
    /// window is asked again only after the window was resized, moved or switched to fullscreen:
    /// each of those questions is a round trip to the X server.
    /// </summary>
    private sealed class ScreenFeed
    {
        private int m_placeSeen = -1;
        private float m_dpi;

        public void Feed(World world, int placeChanges)
        {
            int width = GetScreenWidth(), height = GetScreenHeight();
            world.Screen.SetResolution(width, height);
            if (placeChanges != m_placeSeen || IsWindowResized())
            {
                m_placeSeen = placeChanges;
                int monitor = GetCurrentMonitor();
                m_dpi = ScreenMetrics.DpiFromMonitor(GetMonitorWidth(monitor), GetMonitorPhysicalWidth(monitor));
            }
            world.Screen.Dpi = m_dpi;
            world.Screen.Orientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        }
    }

    /// <summary>
    /// Follows what the game asks of the window (fullscreen) and keeps settings.json in step with
    /// every change the player makes: mute, volume and fullscreen at once, the window's size and
    /// position once a resize or move has settled, so a run that ends without warning (the display
    /// lost, a signal) has nothing left to store. Only what the player changed is stored: --window
    /// and --mute are for one run, and a window placed by the system is not a position chosen.
    /// </summary>
    private sealed class SettingsKeeper
    {
        /// <summary>A resize or move is stored once the window has held still this long (a drag is many steps).</summary>
        private static readonly long SETTLE_TICKS = System.Diagnostics.Stopwatch.Frequency / 4;
        private const int POSITION_FRAMES = 15;
        private int m_sincePosition;

        private readonly string m_path;
        private readonly bool m_canStore;
        private readonly DisplayProbe.Connection m_probe;
        private readonly WindowSettings m_stored;
        private bool m_muted;
        private int m_volume;
        private bool m_fullscreen;
        // The window as it opened (known at the first frame) and as last seen.
        private bool m_opened;
        private int m_openW, m_openH, m_openX, m_openY;
        private int m_seenW, m_seenH, m_seenX, m_seenY;
        private long m_changedAt;
        private bool m_unsettled;

        /// <summary>Counts the window's moves, resizes and fullscreen switches seen (the monitor under it may have changed).</summary>
        public int PlaceChanges { get; private set; }

        public SettingsKeeper(string path, bool canStore, WindowSettings stored, World world, DisplayProbe.Connection probe)
        {
            m_probe = probe;
            m_path = path;
            m_canStore = canStore;
            m_stored = stored.Clone();
            m_muted = world.Audio.Muted;
            m_volume = world.Audio.VolumeStep;
            m_fullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
            world.Settings.Changed.Subscribe(_ => m_settingsChanged = true);
        }

        private bool m_settingsChanged;

        /// <summary>Switches borderless fullscreen when the game asks (before the frame); true when it switched.</summary>
        public bool FollowFullscreen(World world)
        {
            bool want = world.Screen.Fullscreen;
            if (want == m_fullscreen) return false;
            if (!m_fullscreen) RememberWindow();
            ToggleBorderlessWindowed();
            PlaceChanges++;
            m_fullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
            world.Screen.Fullscreen = m_fullscreen;
            m_stored.Fullscreen = m_fullscreen;
            Save(world);
            return true;
        }

        /// <summary>Stores a change of the settings, mute or volume made during the frame (mute and volume each on its own: --mute is not a change).</summary>
        public void Follow(World world)
        {
            var audio = world.Audio;
            if (m_settingsChanged)
            {
                m_settingsChanged = false;
                m_stored.Game.CopyFrom(world.Settings);
                Save(world);
            }
            if (audio.Muted == m_muted && audio.VolumeStep == m_volume) return;
            if (audio.Muted != m_muted) m_stored.Muted = m_muted = audio.Muted;
            if (audio.VolumeStep != m_volume) m_stored.Volume = m_volume = audio.VolumeStep;
            Save(world);
        }

        /// <summary>Stores the window's size and position once a change by the player has settled (every frame; allocates nothing until then).</summary>
        public void FollowWindow(World world, long now)
        {
            if (m_fullscreen || IsWindowMinimized()) return;
            int w = GetScreenWidth(), h = GetScreenHeight();
            // The position is a round trip to the X server: asked a few times a second, not every frame.
            int x = m_seenX, y = m_seenY;
            if (!m_opened || ++m_sincePosition >= POSITION_FRAMES)
            {
                m_sincePosition = 0;
                var pos = GetWindowPosition();
                (x, y) = ((int)pos.X, (int)pos.Y);
            }
            if (!m_opened)
            {
                (m_openW, m_openH, m_openX, m_openY) = (w, h, x, y);
                (m_seenW, m_seenH, m_seenX, m_seenY) = (w, h, x, y);
                m_opened = true;
                return;
            }
            if (w != m_seenW || h != m_seenH || x != m_seenX || y != m_seenY)
            {
                (m_seenW, m_seenH, m_seenX, m_seenY) = (w, h, x, y);
                PlaceChanges++;
                m_changedAt = now;
                m_unsettled = true;
                return;
            }
            if (!m_unsettled || now - m_changedAt < SETTLE_TICKS) return;
            m_unsettled = false;
            RememberWindow();
            Save(world);
        }

        /// <summary>At the end: the window's size and position too.</summary>
        public void Store(World world)
        {
            if (!m_fullscreen) RememberWindow();
            Save(world);
        }

        private void RememberWindow()
        {
            if (IsWindowMinimized() || !m_opened) return;
            int w = GetScreenWidth(), h = GetScreenHeight();
            var pos = GetWindowPosition();
            int x = (int)pos.X, y = (int)pos.Y;
            var chosen = m_stored.Clone();
            if (x != m_openX || y != m_openY) (chosen.X, chosen.Y) = (x, y);
            if (w != m_openW || h != m_openH) (chosen.Width, chosen.Height) = (w, h);
            // A window dragged past the screen's edge, or made bigger than the screen, is stored fitted.
            chosen.FitTo(Monitors(m_probe));
            (m_stored.Width, m_stored.Height, m_stored.X, m_stored.Y) = (chosen.Width, chosen.Height, chosen.X, chosen.Y);
        }

        private WindowSettings? m_written;

        private void Save(World world)
        {
            if (!m_canStore || (m_written != null && m_written.SameAs(m_stored))) return;
            if (m_stored.Save(m_path, world.Files.Port, world.Log)) m_written = m_stored.Clone();
        }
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
