using System.Collections;
using Strut.Engine;

/// <summary>
/// Drives one play of a stage after another: Init (reload the save) → LoadWait (build the stage
/// once the stage object table has loaded) → FadeIn → FadeInWait → Title → TitleWait (input on,
/// run started) → Game (until the girl stands at the goal) → Goal (judge the costume) → Success
/// or Failed (the ending sequence runs; left only by the result screen's Next or Retry) → Reset
/// → Init. Each tick samples the touch input first and then runs the current state function;
/// a returned state other than None or the current one becomes current for the next tick.
/// Owns the touch input, the state table and the sub-tasks the ending sequences run side by side.
/// </summary>
public sealed partial class GameMain : Component
{
    public enum GameState
    {
        None = 0, Init = 1, LoadWait = 2, FadeIn = 3, FadeInWait = 4, Title = 5, TitleWait = 6,
        Game = 7, Goal = 8, Success = 9, Failed = 10, Reset = 11, MAX = 12,
    }

    private const int SUB_DIRECTION_TASK_CAPACITY = 5;
    /// <summary>
    /// Template parts a rebuild behind the fade copies a frame (a few milliseconds' work); a course
    /// of no more is built in one frame. A count rather than a clock, so a seeded play is the same
    /// play on any machine.
    /// </summary>
    public const long BUILD_PARTS_PER_FRAME = 4_000;
    /// <summary>
    /// Parts of the last course a rebuild behind the fade destroys a frame; a course of no more goes
    /// in one frame. Destroying a part costs a fraction of copying one.
    /// </summary>
    public const long TEARDOWN_PARTS_PER_FRAME = 20_000;

    [Designer] internal TitleUI? m_titleUI;
    [Designer] internal ResultUI? m_resultUI;
    [Designer] internal GameCamera? m_gameCamera;
    [Designer] internal Stage? m_stage;
    [Designer] internal Player? m_player;
    [Designer] internal EvolutionParam? m_evolutionParam;
    [Designer] internal ParticleSystem? m_successParticle;

    private GameState m_state;
    private FrameTask? m_directionTask;
    private UPDATE_FUNC<GameState>[]? m_funcs;
    private List<IEnumerator?>? m_subDirectionTaskList;
    private GameInput? m_gameInput;
    private Action? m_onTitleComplete;
    private List<Node>? m_partSources;

    public bool IsInitialized { get; private set; }
    public bool IsGameStart { get; private set; }
    public GameState CurrentState => m_state;

    protected override void OnStart()
    {
        if (!IsInitialized) Initialize();
    }

    protected override void OnUpdate()
    {
        if (!IsInitialized) return;
        m_gameInput!.InputUpdate(Time.DeltaTime);
        MainUpdate();
    }

    private void Initialize()
    {
        m_gameInput = new GameInput(World.Input, World.Screen, World.Settings);
        ChangeState(GameState.Init);
        m_funcs = new UPDATE_FUNC<GameState>[(int)GameState.MAX];
        m_funcs[(int)GameState.None] = None;
        m_funcs[(int)GameState.Init] = Init;
        m_funcs[(int)GameState.LoadWait] = LoadWait;
        m_funcs[(int)GameState.FadeIn] = FadeIn;
        m_funcs[(int)GameState.FadeInWait] = FadeInWait;
        m_funcs[(int)GameState.Title] = Title;
        m_funcs[(int)GameState.TitleWait] = TitleWait;
        m_funcs[(int)GameState.Game] = Game;
        m_funcs[(int)GameState.Goal] = Goal;
        m_funcs[(int)GameState.Success] = Success;
        m_funcs[(int)GameState.Failed] = Failed;
        m_funcs[(int)GameState.Reset] = Reset;
        m_onTitleComplete = OnTitleComplete;

        if (m_resultUI != null)
        {
            m_resultUI.OnNextEvent.Subscribe(OnNext);
            m_resultUI.OnRetryEvent.Subscribe(OnRetry);
        }
        else World.Log.Error("GameMain: no result screen is set");

        if (m_player != null)
        {
            m_player.Initialize(m_gameInput, m_gameCamera);
            if (m_gameCamera != null)
            {
                var model = m_player.MyTransform;
                for (var view = VirtualCameraType.Normal; view <= VirtualCameraType.GoalFailed; view++)
                {
                    m_gameCamera.SetFollowVirtualCamera(view, model);
                    m_gameCamera.SetLookAtVirtualCamera(view, model);
                }
            }
        }
        else World.Log.Error("GameMain: no player is set");

        m_subDirectionTaskList = new List<IEnumerator?>(SUB_DIRECTION_TASK_CAPACITY);
        IsInitialized = true;
    }

    private void MainUpdate()
    {
        var next = m_funcs![(int)m_state]();
        if (next != GameState.None && next != m_state) ChangeState(next);
    }

    private void ChangeState(GameState state)
    {
        m_state = state;
        var trace = World.Trace;
        if (trace.Enabled)
        {
            trace.Begin("main_state").Field("state", state).Write();
        }
    }

    // ---- state functions ----

    private GameState None() => GameState.None;

    private GameState Init()
    {
        SaveDataManager.Instance?.LoadSaveData();
        StopSuccessEffect();
        StopDirectionTask();
        IsGameStart = false;
        // A new play builds its own stage: a build an earlier one left under way is given up.
        m_stage?.AbandonCreate();
        return GameState.LoadWait;
    }

    private GameState LoadWait()
    {
        // A course built behind the fade: a share each frame, and the fade stays until it is whole.
        if (m_stage != null && m_stage.IsCreating)
        {
            if (!m_stage.ContinueCreate()) return GameState.None;
            StageBuilt();
            return GameState.FadeIn;
        }
        var table = StageDataTable.Instance;
        if (table == null || !table.IsLoadComplete) return GameState.None;
        var gameParam = GameParam.Instance;
        if (gameParam == null) return GameState.None;
        return StageDataLoad(gameParam.CurrentStage) ? GameState.FadeIn : GameState.None;
    }

    private GameState FadeIn()
    {
        var fade = FadeMain.Instance;
        if (fade == null || !fade.StartFadeIn(-1f, 0f, null)) return GameState.None;
        return GameState.FadeInWait;
    }

    private GameState FadeInWait()
    {
        var fade = FadeMain.Instance;
        return fade != null && fade.EndedFadeIn() ? GameState.Title : GameState.None;
    }

    private GameState Title()
    {
        IsGameStart = false;
        m_titleUI?.OnCompleteEvent.Subscribe(m_onTitleComplete!);
        return GameState.TitleWait;
    }

    private GameState TitleWait()
    {
        if ((m_titleUI != null && m_titleUI.IsFadeing) || !IsGameStart) return GameState.None;
        m_gameInput!.IsActive = true;
        m_player?.SetGameStart();
        return GameState.Game;
    }

    private GameState Game()
        => m_player != null && m_player.IsGoalFinished() ? GameState.Goal : GameState.None;

    private GameState Goal()
    {
        var shirts = m_player!.GetEvoType(CostumeParts.Shirts);
        var skirt = m_player.GetEvoType(CostumeParts.Skirt);
        var heels = m_player.GetEvoType(CostumeParts.Heels);
        bool clear = m_evolutionParam != null && m_evolutionParam.IsStageClearStep(shirts, skirt, heels);
        var trace = World.Trace;
        if (trace.Enabled)
        {
            var at = m_player.MyTransform.Position;
            trace.Begin("goal_result").Field("result", clear ? "Success" : "Failed")
                .Field("shirts", shirts).Field("skirt", skirt).Field("heels", heels)
                .Field("row", m_stage.IsAlive() && m_stage!.Goal.IsAlive() ? m_stage.Goal!.RowId : GameDefine.INT_INVALID)
                .Field("z", at.Z).Field("x", at.X)
                // The assists the stage was played with.
                .Field("gameSpeed", World.Settings.GameSpeed).Field("steerMode", GameSettings.SteerModeName(World.Settings.SteerMode))
                .Field("reducedMotion", World.Settings.ReducedMotion).Write();
        }
        return clear ? GameState.Success : GameState.Failed;
    }

    private GameState Success()
    {
        m_directionTask ??= StartTask(StartSuccessDirectionAsync());
        return GameState.None;
    }

    private GameState Failed()
    {
        m_directionTask ??= StartTask(StartFailedDirectionAsync());
        return GameState.None;
    }

    private GameState Reset()
    {
        m_titleUI?.StartFadeIn(0f, 0f);
        m_resultUI?.ResetProcess();
        m_player?.ResetProcess();
        m_stage?.ResetProcess();
        StopDirectionTask();
        StopSuccessEffect();
        m_gameCamera?.SetCameraView(VirtualCameraType.Normal);
        m_gameInput!.IsActive = false;
        return GameState.Init;
    }

    // ---- callbacks ----

    private void OnTitleComplete() => IsGameStart = true;

    private void OnNext()
    {
        GameParam.Instance?.NextStage();
        ChangeState(GameState.Reset);
    }

    private void OnRetry() => ChangeState(GameState.Reset);

    // ---- helpers ----

    // Beyond both ends of the course, where the start road and what flies past the goal lie.
    private const float COURSE_MARGIN = 500f;

    /// <summary>Builds a stage; false while a large one is still being built behind the fade.</summary>
    private bool StageDataLoad(int stageId)
    {
        var record = StageParamTable.Instance?.GetData(stageId);
        var rows = StageDataTable.Instance?.GetDataListFromStageId(stageId);
        if (rows == null || m_stage == null) return true;
        // The first build is made whole: nothing is on screen yet, and it reaches the title soonest.
        bool first = m_stage.BuildCount == 0;
        if (!m_stage.BeginCreate(record, rows, first ? long.MaxValue : BUILD_PARTS_PER_FRAME, first ? long.MaxValue : TEARDOWN_PARTS_PER_FRAME)) return false;
        StageBuilt();
        return true;
    }

    private void StageBuilt()
    {
        if (m_stage == null) return;
        m_player?.ReserveForMoney(m_stage.CreateMoneyList.Count);
        // The kinds of parts are read from what the course copies (a copy keeps its template's names
        // and types), not from a walk over every copy: on a long course that walk reads the whole
        // course back from memory in the frame it is built or joins the play.
        m_partSources ??= new List<Node>(4);
        m_partSources.Clear();
        m_stage.GetPartSources(m_partSources);
        for (int i = 0; i < m_partSources.Count; i++) m_player?.PrepareHitLines(m_partSources[i]);
        // What falls asleep along the course (behind her, out of the view) is filed without growing anything.
        float end = m_stage.Goal.IsAlive() ? m_stage.Goal!.Node.Position.Z : 0f;
        World.Dormancy.ReserveAlong(-COURSE_MARGIN, end + COURSE_MARGIN);
    }

    private void PlaySuccessEffect()
    {
        if (m_successParticle == null) return;
        m_successParticle.Node.SetActive(true);
        m_successParticle.Play();
    }

    private void StopSuccessEffect()
    {
        if (m_successParticle == null) return;
        m_successParticle.Stop();
        m_successParticle.Clear();
    }

    private void StopDirectionTask()
    {
        m_directionTask?.Stop();
        m_directionTask = null;
        StopSubDirectionTasks();
    }

    internal int SubDirectionTaskCount => m_subDirectionTaskList?.Count ?? 0;

    internal void AddSubDirectionTask(IEnumerator task)
    {
        var list = m_subDirectionTaskList;
        if (list == null || list.Contains(task)) return;
        list.Add(task);
    }

    /// <summary>
    /// Steps every sub-task once per frame (whatever it yields) until all have ended, then
    /// empties the list. An ended entry stays in place as an empty slot.
    /// </summary>
    public IEnumerator UpdateSubDirectionTaskListAsync()
    {
        while (true)
        {
            var list = m_subDirectionTaskList;
            bool anyLeft = false;
            if (list != null)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var task = list[i];
                    if (task == null) continue;
                    bool more;
                    try { more = task.MoveNext(); }
                    catch (Exception e)
                    {
                        World.Log.Exception(e, this);
                        more = false;
                    }
                    if (more) anyLeft = true;
                    else list[i] = null;
                }
            }
            if (!anyLeft) break;
            yield return null;
        }
        StopSubDirectionTasks();
    }

    internal void StopSubDirectionTasks()
    {
        var list = m_subDirectionTaskList;
        if (list == null || list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            // A stopped sub-task is simply never stepped again; let it run its finally blocks.
            (list[i] as IDisposable)?.Dispose();
            list[i] = null;
        }
        list.Clear();
    }
}
