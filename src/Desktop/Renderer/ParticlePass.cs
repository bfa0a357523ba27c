using System.Numerics;
using Raylib_cs;
using Strut.Engine;

namespace Strut.Desktop.Renderer;

/// <summary>
/// Live particles as camera-facing coloured quads, in one batch with depth tested but not
/// written, so confetti and glitter never cut holes into what lies behind them. One small atlas
/// made in code gives two looks: a soft glint with four rays for still particles (sparkles,
/// smoke, specks) and a paper flake for spinning ones (confetti). Flakes near the lens are held
/// small and faded out (<see cref="ParticleSizing"/>).
/// </summary>
public sealed class ParticlePass : IRenderPass
{
    private const int CELL = 64;
    private const float SPARKLE_U0 = 0f, SPARKLE_U1 = 0.5f, PAPER_U0 = 0.5f, PAPER_U1 = 1f;

    private readonly List<ParticleSystem> m_systems = new();
    private readonly List<Component> m_found = new(256);
    private readonly Strut.Engine.Texture m_atlas = BuildAtlas();

    public int LastQuadCount { get; private set; }

    public void Draw(RenderContext context)
    {
        m_systems.Clear();
        var reach = context.Reach;
        context.World.Draws.CollectParticles(reach.Min, reach.Max, m_found);
        for (int i = 0; i < m_found.Count; i++)
            if (m_found[i] is ParticleSystem ps && !ps.IsRemoved && ps.Node.ActiveInHierarchy) m_systems.Add(ps);
        var rot = context.CameraRotation;
        var right = MathEx.Right(rot);
        var up = MathEx.Up(rot);
        var eye = context.CameraPosition;
        var forward = MathEx.Forward(rot);
        float fov = context.Camera?.FieldOfView ?? 60f;
        int width = context.Width, height = context.Height;
        int quads = 0;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(context.Textures.Get(m_atlas).Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < m_systems.Count; s++)
        {
            var system = m_systems[s];
            var particles = system.Particles;
            if (particles.Length == 0) continue;
            bool paper = system.RotationSpeed.Min != 0f || system.RotationSpeed.Max != 0f;
            float u0 = paper ? PAPER_U0 : SPARKLE_U0, u1 = paper ? PAPER_U1 : SPARKLE_U1;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Color.A <= 0.004f || p.Size <= 0f) continue;
                float depth = Vector3.Dot(p.Position - eye, forward);
                if (depth <= 0f) continue; // behind the camera
                float half = ParticleSizing.DrawnSize(p.Size, depth, fov, width, height, out float fade) * 0.5f;
                if (fade <= 0f) continue;
                float c = 1f, sn = 0f;
                if (p.Rotation != 0f) { float r = p.Rotation * MathEx.DEG_TO_RAD; c = MathF.Cos(r); sn = MathF.Sin(r); }
                var ax = (right * c + up * sn) * half;
                var ay = (up * c - right * sn) * half;
                Rlgl.Color4ub(RaylibColor.ToByte(p.Color.R), RaylibColor.ToByte(p.Color.G), RaylibColor.ToByte(p.Color.B), RaylibColor.ToByte(p.Color.A * fade));
                Rlgl.TexCoord2f(u0, 1f); Vertex(p.Position - ax - ay);
                Rlgl.TexCoord2f(u1, 1f); Vertex(p.Position + ax - ay);
                Rlgl.TexCoord2f(u1, 0f); Vertex(p.Position + ax + ay);
                Rlgl.TexCoord2f(u0, 0f); Vertex(p.Position - ax + ay);
                quads++;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        LastQuadCount = quads;
    }

    /// <summary>Two white cells side by side, shaped by alpha; the particle colour tints them.</summary>
    private static Strut.Engine.Texture BuildAtlas()
    {
        var t = new Strut.Engine.Texture("ParticleAtlas", CELL * 2, CELL) { Repeat = false };
        float c = (CELL - 1) * 0.5f;
        for (int y = 0; y < CELL; y++)
        for (int x = 0; x < CELL; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // Glint: a soft round core plus thin rays along the axes, all fading before the cell edge.
            float core = MathF.Max(0f, 1f - r / 0.55f);
            core = core * core * (3f - 2f * core);
            float rays = MathF.Max(0f, 1f - MathF.Min(MathF.Abs(dx), MathF.Abs(dy)) / 0.07f) * MathF.Max(0f, 1f - r / 0.95f);
            float glint = MathF.Min(1f, core + rays * 0.8f);
            t.SetPixel(x, y, new Strut.Engine.Color(1f, 1f, 1f, glint));
            // Paper: a slightly rounded card with a soft one-pixel rim so it stays crisp when small.
            float ex = MathF.Abs(dx), ey = MathF.Abs(dy) * 1.35f;
            float edge = MathF.Max(ex, ey);
            float paper = MathEx.Clamp01((0.86f - edge) * 12f);
            float shade = 1f - 0.12f * MathEx.Clamp01((dx + dy + 1f) * 0.5f);
            t.SetPixel(CELL + x, y, new Strut.Engine.Color(shade, shade, shade, paper));
        }
        t.MarkChanged();
        return t;
    }

    private static void Vertex(Vector3 enginePoint)
    {
        var v = Space.ToRaylib(enginePoint);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
