using Strut.Content;
using Strut.Content.Bots;
using Strut.Engine;
using Strut.Sim.Personas;

namespace Strut.Sim.Play;

/// <summary>
/// Plays one stage once, headless at the fixed step, as the desktop host runs it: a world of its
/// own (so a play never depends on the plays before it, whichever worker runs it), the content
/// installed with the data folder, a persona's bot steering through the input port before every
/// step, and every file in memory (no save, analytics or log reaches the disk). The play ends at
/// the judging at the goal.
/// </summary>
public static class PlayRunner
{
    /// <summary>Steps a play may take before it counts as stuck (a run of the longest shipped stage takes about 1,700).</summary>
    public const int STEPS_MAX = 30000;
    /// <summary>Steps to wait for the stage to be built before the data counts as unplayable.</summary>
    public const int BUILD_STEPS_MAX = 600;
    /// <summary>The persistent folder a simulated play believes it has; nothing is ever written there.</summary>
    public static readonly string MEMORY_FOLDER = Path.Combine(Path.GetTempPath(), "strut-sim-in-memory");

    /// <summary>A play that could not be played (the data does not build a stage), with why.</summary>
    public sealed class UnplayableException : Exception
    {
        public UnplayableException(string message) : base(message) { }
    }

    public static PlayRecord Play(int stage, Persona persona, int gameSeed, int personaSeed, string? dataDir, bool untilBuilt = false, Action<World>? prepare = null, int stepsAfterJudging = 0)
    {
        var record = new PlayRecord { Stage = stage, Persona = persona.Name };
        var recorder = new PlayRecorder(record);
        var world = new World(gameSeed);
        world.Files = new Files(MEMORY_FOLDER) { Port = new MemoryFilePort(MEMORY_FOLDER) };
        world.Screen.SetResolution(540, 960);
        world.Trace.Sink = recorder;
        prepare?.Invoke(world);
        var options = new LaunchOptions { Stage = stage, DataDir = dataDir, SaveDir = MEMORY_FOLDER, Seed = gameSeed, Headless = true };
        GameContent.Install(world, options);
        var session = GameContent.GetSession(world)!;
        session.Bot = persona.Kind == Persona.PersonaKind.Idle
            ? new AutoplayBot(steer: false)
            : new AutoplayBot(steer: true, new PersonaPilot(persona, personaSeed));
        world.Scenes.LoadScene(GameContent.FIRST_SCENE);

        int after = 0;
        for (int step = 0; step < STEPS_MAX && (!recorder.Judged || after++ < stepsAfterJudging); step++)
        {
            GameContent.BeforeFrame(world);
            world.Step(GameTime.FIXED_DELTA);
            if (GameContent.TryGetExitRequest(world, out _, out string? message))
                throw new UnplayableException(message ?? $"stage {stage} cannot be played");
            if (step == BUILD_STEPS_MAX && !recorder.Built)
                throw new UnplayableException($"stage {stage} was not built: {recorder.FirstError ?? "no error was logged"}");
            if (record.Layout == null && recorder.Built)
            {
                record.Layout = LayoutOf(world, stage);
                if (record.Layout is { GoalRow: < 0 })
                    throw new UnplayableException($"stage {stage} has no goal row: {recorder.FirstError ?? "the run cannot end"}");
                if (untilBuilt) break;
            }
        }
        return record;
    }

    internal static StageLayout? LayoutOf(World world, int stageId)
    {
        var stage = world.FindFirst<Stage>();
        var rows = StageDataTable.Instance?.GetDataListFromStageId(stageId);
        if (stage == null || rows == null) return null;
        var layout = new StageLayout
        {
            Stage = stageId,
            LaneLeft = stage.StageWidthLeft,
            LaneRight = stage.StageWidthRight,
            Speed = stage.FrontMoveSpeed,
            GoalTiming = LastOf(rows, StageObjectType.Goal)?.Timing ?? 0f,
            GoalRow = LastOf(rows, StageObjectType.Goal)?.Id ?? -1,
            Money = stage.CreateMoneyList.Count,
        };
        float speed = stage.FrontMoveSpeed;
        foreach (var m in stage.CreateMoneyList)
        {
            var at = m.MyTransform.Position;
            layout.Pickups.Add(new StageLayout.Pickup(m.RowId, speed > 0f ? at.Z / speed : 0f, at.X));
        }
        foreach (var row in rows)
        {
            if (!float.IsFinite(row.Timing)) continue;
            var r = new StageLayout.Row(row.Id, row.Timing, row.PosX);
            if (row.ObjectType == (int)StageObjectType.Gate) layout.Gates.Add(r);
            else if (row.ObjectType == (int)StageObjectType.Thorns && float.IsFinite(row.PosX)) layout.Thorns.Add(r);
        }
        return layout;
    }

    private static StageDataTable.Data? LastOf(List<StageDataTable.Data> rows, StageObjectType type)
    {
        StageDataTable.Data? found = null;
        foreach (var row in rows) if (row.ObjectType == (int)type && float.IsFinite(row.Timing)) found = row;
        return found;
    }
}
