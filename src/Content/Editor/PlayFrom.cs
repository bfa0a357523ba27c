using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Editor;

/// <summary>
/// "Play from here" for the course editor: the stage is built as in a real play, then, once the
/// title is up, the title is skipped and the girl starts running at the chosen timing with a chain
/// of money under her and the chosen outfit levels (every gate of a part shows that part's level, as
/// a real run would have left it). The pause key ends the play instead of pausing, so the editor
/// takes over again where the designer left it.
/// </summary>
public sealed class PlayFrom
{
    /// <summary>What the editor asks for: where to start, how much money she carries, her outfit levels.</summary>
    public readonly record struct Request(float Timing, int Money, float Shirts, float Skirt, float Heels);

    /// <summary>A chain longer than this would not fit on screen, and no stage gives that much.</summary>
    public const int MONEY_MAX = 500;

    private readonly Request m_request;
    private GameMain? m_main;

    public PlayFrom(Request request)
    {
        m_request = request with
        {
            Money = Math.Clamp(request.Money, 0, MONEY_MAX),
            Shirts = Math.Clamp(request.Shirts, GameDefine.EVO_LEVEL_MIN, GameDefine.EVO_LEVEL_MAX),
            Skirt = Math.Clamp(request.Skirt, GameDefine.EVO_LEVEL_MIN, GameDefine.EVO_LEVEL_MAX),
            Heels = Math.Clamp(request.Heels, GameDefine.EVO_LEVEL_MIN, GameDefine.EVO_LEVEL_MAX),
        };
    }

    /// <summary>True once the girl has been placed (each play places her once).</summary>
    public bool Placed { get; private set; }

    public Request Asked => m_request;

    /// <summary>Before each step: the pause key ends the play; once the title is up, start her at the chosen place.</summary>
    public void BeforeFrame(World world, GameContent.Session session)
    {
        var input = world.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetPadDown(PadButtons.Start))
        {
            session.RequestExit(0, null);
            return;
        }
        if (Placed || world.IsPaused) return;
        if (!m_main.IsAlive()) m_main = world.FindFirst<GameMain>();
        var main = m_main;
        if (main == null || main.CurrentState != GameMain.GameState.TitleWait) return;
        var player = main.m_player;
        var stage = main.m_stage;
        if (!player.IsAlive() || !stage.IsAlive() || player!.CurrentState != Player.State.Wait) return;
        Place(world, main, player, stage!);
    }

    private void Place(World world, GameMain main, Player player, Stage stage)
    {
        Placed = true;
        float z = m_request.Timing * stage.m_playerParam.FrontMoveSpeed;
        var girl = player.MyTransform;
        var p = girl.LocalPosition;
        girl.LocalPosition = new Vector3(p.X, p.Y, Math.Max(p.Z, z));
        SetLevel(player, stage, CostumeParts.Shirts, m_request.Shirts);
        SetLevel(player, stage, CostumeParts.Skirt, m_request.Skirt);
        SetLevel(player, stage, CostumeParts.Heels, m_request.Heels);
        for (int i = 0; i < m_request.Money; i++)
            stage.CreateExtraMoney(girl.Position)?.OnHitAction(player);
        // The view jumps with her instead of sweeping down the course.
        var views = main.m_gameCamera;
        if (views.IsAlive() && views!.m_virtualCameras[(int)views.CurrentCameraType] is { } live && live.IsAlive()) live.UpdateState(0f, snap: true);
        if (world.Trace.Enabled)
            world.Trace.Begin("play_from").Field("timing", m_request.Timing).Field("z", girl.LocalPosition.Z).Write();
        main.m_titleUI?.StartFadeOut(0f, 0f);
    }

    private static void SetLevel(Player player, Stage stage, CostumeParts part, float level)
    {
        player.SetEvoLevelAndChangeCostume(part, level);
        foreach (var gate in stage.CreateGateList)
            if (gate.PanelType == part) gate.SetPanelGauge(level);
    }
}
