using System.Numerics;
using Raylib_cs;
using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>
/// Live particles as camera-facing coloured quads, in one batch with depth tested but not
/// written, so confetti and glitter never cut holes into what lies behind them.
/// </summary>
public sealed class ParticlePass : IRenderPass
{
    private readonly List<ParticleSystem> m_systems = new();

    public int LastQuadCount { get; private set; }

    public void Draw(RenderContext context)
    {
        m_systems.Clear();
        context.World.FindAll(m_systems);
        var rot = context.CameraRotation;
        var right = MathEx.Right(rot);
        var up = MathEx.Up(rot);
        var eye = context.CameraPosition;
        var forward = MathEx.Forward(rot);
        int quads = 0;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < m_systems.Count; s++)
        {
            var particles = m_systems[s].Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Color.A <= 0.004f || p.Size <= 0f) continue;
                if (Vector3.Dot(p.Position - eye, forward) <= 0f) continue; // behind the camera
                float half = p.Size * 0.5f;
                float c = 1f, sn = 0f;
                if (p.Rotation != 0f) { float r = p.Rotation * MathEx.DEG_TO_RAD; c = MathF.Cos(r); sn = MathF.Sin(r); }
                var ax = (right * c + up * sn) * half;
                var ay = (up * c - right * sn) * half;
                Rlgl.Color4ub(ToByte(p.Color.R), ToByte(p.Color.G), ToByte(p.Color.B), ToByte(p.Color.A));
                Vertex(p.Position - ax - ay);
                Vertex(p.Position + ax - ay);
                Vertex(p.Position + ax + ay);
                Vertex(p.Position - ax + ay);
                quads++;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        LastQuadCount = quads;
    }

    private static void Vertex(Vector3 enginePoint)
    {
        var v = Space.ToRaylib(enginePoint);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static byte ToByte(float v) => (byte)(MathEx.Clamp01(v) * 255f + 0.5f);
}
