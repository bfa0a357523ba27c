using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Editor;

/// <summary>
/// The line the steering bot runs on a stage, for the editor's map: a headless play of the stage as
/// the data folder holds it, from the title to the goal, sampling the girl's x (course units) and
/// timing (z over the forward speed) every step. Runs on the caller's thread with a world of its
/// own, so the editor can make it in the background after each edit.
/// </summary>
public static class BotLine
{
    /// <summary>A run longer than this (ten minutes of play) is cut short.</summary>
    public const int MAX_STEPS = 36_000;

    /// <summary>The bot's path on a stage; empty when the play never started running.</summary>
    public static List<Vector2> Plan(string dataDir, string saveDir, int stage, int seed = 1, CancellationToken cancel = default)
    {
        var line = new List<Vector2>(2048);
        var world = new World(seed);
        world.Files = new Files(saveDir);
        var options = new LaunchOptions { Stage = stage, DataDir = dataDir, SaveDir = saveDir, Autoplay = LaunchOptions.AutoplayMode.Play, Headless = true };
        GameContent.Install(world, options);
        world.Scenes.LoadScene(GameContent.GAME_MAIN_SCENE);
        GameMain? main = null;
        for (int i = 0; i < MAX_STEPS && !cancel.IsCancellationRequested; i++)
        {
            GameContent.BeforeFrame(world);
            world.Step(GameTime.FIXED_DELTA);
            if (GameContent.TryGetExitRequest(world, out _, out _)) break;
            if (!main.IsAlive()) main = world.FindFirst<GameMain>();
            var player = main?.m_player;
            if (main == null || !player.IsAlive()) continue;
            if (main.CurrentState > GameMain.GameState.Game) break;
            if (player!.CurrentState != Player.State.Run) continue;
            float speed = main.m_stage.IsAlive() ? main.m_stage!.m_playerParam.FrontMoveSpeed : 0f;
            if (speed <= 0f) break;
            var p = player.MyTransform.Position;
            line.Add(new Vector2(p.X, p.Z / speed));
        }
        world.Trace.Dispose();
        return line;
    }
}
