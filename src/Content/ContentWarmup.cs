using Strut.Content.Art;
using Strut.Content.Sound;
using Strut.Content.Templates;
using Strut.Engine;

namespace Strut.Content;

/// <summary>
/// Work the first game scene needs that does not depend on the world: painting the shared
/// pictures, synthesising the sounds and the music, readying the JSON readers of the parameter and
/// table files and the compiler of the template copies, and a throwaway play of the first frames
/// (the boot scene, the game scene, the first course build) so the window's own first frames run
/// code that is already loaded. A window host starts it before opening the window, so it runs
/// while the window comes up instead of before the first title frame.
/// </summary>
/// <remarks>
/// Results do not depend on it: the pictures and sounds are process-wide lazies that paint once
/// whichever thread asks first (a later caller waits for them), the parameter reads fill
/// throwaway objects, leaving only the reader caches warm, and the throwaway play's world keeps
/// its files in memory and is dropped.
/// </remarks>
public static class ContentWarmup
{
    /// <summary>Starts the work on pool threads and returns at once. contentRoot is the folder "Params/..." lives in.</summary>
    public static void Start(string contentRoot)
    {
        // The largest pictures first, each on its own thread: the slowest one bounds the wait.
        Run(() => _ = UiArt.ClearPicture);
        Run(() => _ = UiArt.LosePicture);
        Run(() => _ = UiArt.Logo);
        Run(() => _ = GateArt.Shared);
        Run(() => { _ = UiArt.Button; _ = UiArt.Pill; _ = GameSounds.CreateSEList(); });
        Run(() => ReadParameters(contentRoot));
        Run(WarmCopies);
        Run(() => WarmPlay());
        GameMusic.Warm();
    }

    private static void Run(Action work)
        => ThreadPool.UnsafeQueueUserWorkItem(static w =>
        {
            // A failure here only costs the head start; the scene meets the same fault and reports it.
            try { w(); }
            catch (Exception) { }
            finally { World.ClearCurrent(); }
        }, work, preferLocal: false);

    /// <summary>Steps of the throwaway play at most: the headless game has built its first course by the fifth.</summary>
    public const int WARM_PLAY_STEPS = 8;

    /// <summary>
    /// The first frames of a run as the window plays them, in a world of its own: the boot scene,
    /// the game scene behind the title and the first course build. Their first run loads types,
    /// compiles what has no precompiled code and sets up statics, tens of milliseconds that the
    /// window's own first frames no longer pay. Its files are kept in memory (no save, lock, log or
    /// analytics line reaches the data folder) and it plays with the default options. Returns the
    /// world it played, for a look at how far it got.
    /// </summary>
    public static World WarmPlay()
    {
        var world = new World(1);
        world.DrawPoses.Enabled = true;
        string nowhere = Path.Combine(Path.GetTempPath(), "strut-warm-" + Guid.NewGuid().ToString("N"));
        world.Files = new Files(nowhere) { Port = new KeptInMemory(nowhere) };
        GameContent.Install(world, new LaunchOptions());
        world.Scenes.LoadScene(GameContent.FIRST_SCENE);
        for (int i = 0; i < WARM_PLAY_STEPS; i++)
        {
            GameContent.BeforeFrame(world);
            world.DrawPoses.CaptureStepStart();
            world.Step(GameTime.FIXED_DELTA);
            if (world.FindFirst<Stage>() is { BuildCount: > 0 }) break;
        }
        world.Trace.Dispose();
        return world;
    }

    /// <summary>
    /// The throwaway play's files: the shipped content is read as usual, its data folder holds
    /// nothing (a first run), and what it writes stays in memory.
    /// </summary>
    private sealed class KeptInMemory(string dataFolder) : IFilePort
    {
        public FileReadResult ReadAll(string path, long maxBytes)
            => path.StartsWith(dataFolder, StringComparison.Ordinal) ? new(FileReadStatus.Missing, path) : BoundedRead.ReadAll(path, maxBytes);
        public void CreateDirectory(string path) { }
        public Stream OpenWrite(string path) => new MemoryStream();
        public void Write(Stream stream, ReadOnlySpan<byte> bytes) => stream.Write(bytes);
        public void FlushToDisk(Stream stream) { }
        public void Replace(string source, string destination) { }
        public Stream OpenLock(string path) => new MemoryStream();
        public void Append(string path, ReadOnlySpan<byte> bytes) { }
    }

    /// <summary>
    /// The first copy of each kind of part compiles the expression trees of its copy plan, tens of
    /// milliseconds cold for the first and a millisecond or two each after: throwaway copies take
    /// that cost here, first the engine's common parts, then what the title scene copies (before
    /// its first frame), then what the first course build copies. The copies are left inactive, so
    /// nothing of them wakes, and their world is dropped.
    /// </summary>
    private static void WarmCopies()
    {
        var world = new World(1);
        var common = Template(world);
        common.AddComponent<MeshRenderer>();
        common.AddComponent<Volume>();
        common.AddComponent<Animator>();
        common.AddComponent<DollyPath>();
        common.AddComponent<ParticleSystem>();
        world.Instantiate(common);
        // The title scene: road, goal, the girl's pose rig and the man at the goal.
        var title = Template(world);
        title.AddComponent<Road>();
        title.AddComponent<TillingMaterial>();
        title.AddComponent<Goal>();
        title.AddComponent<GoalArrivalArea>();
        title.AddComponent<Characters.PoseDriver>();
        title.AddComponent<AnimController>();
        title.AddComponent<MaleController>();
        world.Instantiate(title);
        // The course: money, thorns, gates and their panels.
        var course = Template(world);
        course.AddComponent<Money>();
        course.AddComponent<Rotator>();
        course.AddComponent<MeshPartsRenderer>();
        course.AddComponent<Thorns>();
        course.AddComponent<RigidBody>();
        course.AddComponent<Gate>();
        course.AddComponent<Panel>();
        course.AddComponent<NumberUiSpriteRenderer>();
        course.AddComponent<SpriteRenderer>();
        course.AddComponent<SpriteListDisplaySpriteRenderer>();
        course.AddComponent<PanelIcon>();
        course.AddComponent<GateFrontArea>();
        course.AddComponent<GateBackArea>();
        world.Instantiate(course);
        world.Trace.Dispose();
    }

    private static Node Template(World world)
    {
        var template = world.CreateTemplate("warm");
        template.SetActive(false);
        return template;
    }

    private static void ReadParameters(string contentRoot)
    {
        Populate(new StageParam(), contentRoot, CourseParams.STAGE);
        Populate(new PlayerParam(), contentRoot, CourseParams.PLAYER);
        Populate(new EvolutionParam(), contentRoot, CourseParams.EVOLUTION);
        Populate(new MoneyParam(), contentRoot, CourseParams.MONEY);
        Populate(new PanelParam(), contentRoot, GateTemplates.PANEL_PARAM_PATH);
        Parse<StageParamTable.Table>(contentRoot, DataTableImport.GetResourcePath(DataTableImport.Table.StageParam));
        Parse<StageDataTable.Table>(contentRoot, DataTableImport.GetResourcePath(DataTableImport.Table.StageData));
    }

    private static string? Read(string root, string path)
    {
        var read = BoundedRead.ReadText(Path.Combine(root, path + ".json"), BoundedRead.TABLE_MAX_BYTES);
        return read.IsOk ? read.Text : null;
    }

    private static void Populate(object target, string root, string path)
    {
        if (Read(root, path) is { } text) Json.Populate(target, text);
    }

    private static void Parse<T>(string root, string path)
    {
        if (Read(root, path) is { } text) _ = Json.FromJson<T>(text);
    }
}
