using Strut.Engine;

namespace Strut.Content.Trace;

/// <summary>
/// The debug trace of where the girl is drawn (--trace-drawn): one <c>drawn</c> line a drawn frame,
/// her z as the renderer placed her between the last two steps. At 144 Hz it shows whether she moves
/// on every frame, neither standing still nor jumping two steps.
/// </summary>
public sealed class DrawnTrace
{
    private Player? m_player;

    /// <summary>Writes the line for the frame just drawn (nothing before the girl is built).</summary>
    public static void AfterDraw(World world)
    {
        if (!world.Trace.Enabled) return;
        if (!world.TryGetSingleton(out DrawnTrace trace))
        {
            trace = new DrawnTrace();
            world.SetSingleton(trace);
        }
        if (!trace.m_player.IsAlive()) trace.m_player = world.FindFirst<Player>();
        var player = trace.m_player;
        if (player == null) return;
        float z = world.DrawPoses.DrawMatrix(player.MyTransform).Translation.Z;
        world.Trace.Begin("drawn").Field("z", z).Write();
    }
}
