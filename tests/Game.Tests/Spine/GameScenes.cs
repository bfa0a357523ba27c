using System.Numerics;
using Strut.Content;
using Strut.Engine;

namespace Strut.Game.Tests.Spine;

/// <summary>
/// The real game scene, built the way the desktop builds it (content installed, then the scene
/// loaded on the first step), with a few play helpers. The game scene is loaded by name, not as
/// the process's first scene, so that these plays do not depend on what comes before it.
/// </summary>
internal sealed class GamePlay
{
    public readonly World W;
    public readonly List<string> Log;

    public GamePlay(LaunchOptions? options = null, bool capture = true)
    {
        W = new World(1);
        Log = W.CaptureLog();
        if (capture) W.Trace.Capture();
        GameContent.Install(W, options ?? new LaunchOptions());
        W.Scenes.LoadScene(GameContent.GAME_MAIN_SCENE);
    }

    public GameMain Main => W.FindFirst<GameMain>()!;
    public Player Player => W.FindFirst<Player>()!;
    public Node Girl => Player.MyTransform;

    /// <summary>One frame as the host runs it: content's pre-frame work, then the step.</summary>
    public void Frame()
    {
        GameContent.BeforeFrame(W);
        W.Step(SpineWorlds.DT);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public int FramesUntil(Func<bool> condition, int max = 2000)
    {
        for (int i = 1; i <= max; i++)
        {
            Frame();
            if (condition()) return i;
        }
        var main = W.FindFirst<GameMain>();
        throw new Xunit.Sdk.XunitException($"not reached in {max} frames; main state {(main != null ? main.CurrentState.ToString() : "(no main loop)")}");
    }

    public void Tap(Vector2 at)
    {
        W.Input.FeedPointer(true, at);
        Frame();
        W.Input.FeedPointer(false, at);
        Frame();
    }

    public TitleUI Title => W.FindFirst<TitleUI>()!;

    /// <summary>The title's start button takes taps (its fade-in has completed).</summary>
    public bool StartButtonReady
        => Title.m_startButton!.IsInteractable() && Title.m_buttonCanvasGroup!.BlocksRaycasts;

    /// <summary>Screen pixel at the centre of the title's start button.</summary>
    public Vector2 StartButtonCentre()
    {
        var r = Title.m_startButton!.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>Waits until the title's start button takes taps, then taps it.</summary>
    public void TapStart()
    {
        FramesUntil(() => Main.CurrentState == GameMain.GameState.TitleWait && StartButtonReady);
        Tap(StartButtonCentre());
    }

    /// <summary>Waits for the title, taps its start button and waits until the run has begun.</summary>
    public void StartRun()
    {
        TapStart();
        FramesUntil(() => Main.CurrentState == GameMain.GameState.Game && Player.CurrentState == Player.State.Run);
    }

    public string[] Events(string name, string field = "state")
        => W.Trace.Captured!.Where(l => l.Contains($"\"event\":\"{name}\""))
            .Select(l => l.Split($"\"{field}\":\"")[1].Split('"')[0]).ToArray();

    /// <summary>Makes the girl reach a goal whose start point lies just ahead of her.</summary>
    public void ArriveAtGoal()
    {
        var goalNode = W.CreateNode("TestGoal");
        var goal = goalNode.AddComponent<Goal>();
        var point = W.CreateNode("GirlStartPoint", goalNode);
        point.Position = Girl.Position + new Vector3(0, 0, 3);
        SpineWorlds.SetField(goal, "m_girlStartPoint", point);
        Player.OnHitGoalArrivalAreaAction(goal);
    }
}
