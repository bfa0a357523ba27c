using Strut.Content;
using Strut.Desktop.Replay;
using Strut.Engine;

namespace Strut.Desktop.App;

/// <summary>
/// One drawn frame's simulation, the same for the window, headless runs and tools: the fixed
/// steps its time owes, each fed by the replay (if any) and the content (the bot), then recorded.
/// </summary>
public static class DrawnFrame
{
    /// <summary>Runs the steps a frame of frameTime seconds owes; false as soon as the content asks to end (the caller reads why).</summary>
    public static bool Run(World world, float frameTime, ReplaySession? session)
    {
        int steps = world.BeginDrawnFrame(frameTime);
        for (int s = 0; s < steps; s++)
        {
            session?.BeforeStep(world);
            // The bot (when on) feeds the pointer after the host's input, so its state wins.
            GameContent.BeforeFrame(world);
            // Drawing between this step and the last starts from here.
            world.DrawPoses.CaptureStepStart();
            world.Step(GameTime.FIXED_DELTA);
            session?.AfterStep(world);
            if (GameContent.TryGetExitRequest(world, out _, out _)) return false;
        }
        session?.AfterFrame(world);
        return true;
    }
}
