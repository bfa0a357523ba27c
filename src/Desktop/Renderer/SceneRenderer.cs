using System.Numerics;
using Raylib_cs;
using Strut.Engine;
using static Raylib_cs.Raylib;
using EColor = Strut.Engine.Color;

namespace Strut.Desktop.Renderer;

/// <summary>
/// Draws what a world holds, once a frame, reading the scene and never changing it:
/// <list type="number">
/// <item>clear to the first active camera's background;</item>
/// <item>inside the camera block: mesh and skinned-mesh renderers (instanced by group, lit by
/// the first active directional light or a default sun), then sprites, then the Scene passes;</item>
/// <item>after it, in screen pixels: the Overlay passes (UI).</item>
/// </list>
/// Call inside BeginDrawing/EndDrawing. Needs a window (GPU resources are made in the constructor).
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Vector3 DEFAULT_LIGHT_DIRECTION = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
    private static readonly EColor DEFAULT_BACKGROUND = new(0.62f, 0.85f, 0.98f, 1f);
    /// <summary>Fog starts at this share of the far clip.</summary>
    private const float FOG_START = 0.6f;
    private const int MAX_RESERVED_INSTANCES = 16384;

    private readonly ShaderSet m_shader;
    private readonly ShapeMeshes m_meshes;
    private readonly MeshBatcher m_meshBatcher = new();
    private readonly SpriteBatcher m_spriteBatcher = new();
    private readonly List<IRenderPass> m_scenePasses = new();
    private readonly List<IRenderPass> m_overlayPasses = new();
    private readonly DirectionalLight m_defaultLight = new();
    private readonly List<Component> m_drawn = new(1024);
    private readonly List<Component> m_sprites = new(256);

    public SceneRenderer()
    {
        NativeHeap.KeepFreedMemory();
        Textures = new TextureCache();
        m_shader = new ShaderSet();
        m_meshes = new ShapeMeshes();
        Context = new RenderContext(Textures);
    }

    public TextureCache Textures { get; }
    public RenderContext Context { get; }
    public MeshBatcher Meshes => m_meshBatcher;
    public SpriteBatcher Sprites => m_spriteBatcher;

    /// <summary>Adds a pass drawn every frame at its stage, after those added before it.</summary>
    public void AddPass(RenderStage stage, IRenderPass pass)
        => (stage == RenderStage.Scene ? m_scenePasses : m_overlayPasses).Add(pass);

    public void Draw(World world)
    {
        Prepare(world);
        Issue();
    }

    /// <summary>
    /// The first half of <see cref="Draw"/>: what the frame draws, gathered from the world (no drawing
    /// yet). It asks nothing of the rasteriser, so the window can gather while the last frame is
    /// still being rasterised; <see cref="Issue"/> then draws it inside BeginDrawing/EndDrawing.
    /// </summary>
    public void Prepare(World world)
    {
        m_prepared = false;
        int width = GetRenderWidth(), height = GetRenderHeight();
        var ctx = Context;
        ctx.World = world;
        ctx.Width = width;
        ctx.Height = height;
        var camera = FindCamera(world);
        ctx.Camera = camera;
        // What moves against the view is drawn where it is now, between the last two steps.
        world.DrawPoses.BeginDraw(world.Clock.Alpha);

        m_lastHadScene = false;
        if (camera == null) m_lastClear = RaylibColor.From(DEFAULT_BACKGROUND);
        else
        {
            m_lastClear = RaylibColor.From(camera.Background.WithAlpha(1f));
            GatherScene(world, camera, width, height);
            m_lastHadScene = true;
            for (int i = 0; i < m_scenePasses.Count; i++) m_scenePasses[i].Prepare(ctx);
        }
        for (int i = 0; i < m_overlayPasses.Count; i++) m_overlayPasses[i].Prepare(ctx);
        m_prepared = true;
    }

    /// <summary>The second half of <see cref="Draw"/>: draws what <see cref="Prepare"/> gathered, then the screens.</summary>
    public void Issue()
    {
        if (m_prepared && m_lastHadScene)
        {
            var f = m_light;
            m_shader.SetFrame(f.Direction, f.Color, f.Ambient, f.Eye, f.Fog, f.FogRange);
        }
        // The gathering failed before the screens were worked out: they are drawn all the same.
        if (!m_prepared && Context.World != null)
            for (int i = 0; i < m_overlayPasses.Count; i++) m_overlayPasses[i].Prepare(Context);
        IssueDraws(m_prepared && m_lastHadScene);
        m_prepared = false;
        Textures.EndFrame();
    }

    private void IssueDraws(bool scene)
    {
        var ctx = Context;
        ClearBackground(m_lastClear);
        if (scene)
        {
            BeginMode3D(ctx.RaylibCamera);
            // Our own clip planes: raylib's defaults (0.01..1000) waste depth precision.
            Rlgl.SetMatrixProjection(m_lastProjection);
            m_meshBatcher.Draw(m_shader, m_meshes, Textures);
            m_spriteBatcher.Draw(Textures);
            for (int i = 0; i < m_scenePasses.Count; i++) m_scenePasses[i].Draw(ctx);
            EndMode3D();
        }
        for (int i = 0; i < m_overlayPasses.Count; i++) m_overlayPasses[i].Draw(ctx);
    }

    /// <summary>
    /// Hands what has been drawn so far to the rasteriser (its threads start on it while this thread
    /// goes on); false where the platform's GL library offers no flush.
    /// </summary>
    public bool StartRasterising()
    {
        Rlgl.DrawRenderBatchActive();
        return GlFlush.Run();
    }

    /// <summary>The frame's light and fog, gathered with the scene and given to the shaders when it is drawn.</summary>
    private readonly record struct FrameLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 Eye, Vector3 Fog, Vector2 FogRange);

    private FrameLight m_light;
    private bool m_prepared;

    private void GatherScene(World world, Camera camera, int width, int height)
    {
        var ctx = Context;
        var poses = world.DrawPoses;
        poses.DrawPose(camera.Node, out var position, out var rotation);
        float aspect = width / (float)Math.Max(1, height);
        float near = MathF.Max(0.01f, camera.NearClip);
        float far = MathF.Max(near + 0.01f, camera.FarClip);
        var view = new ViewVolume(position, rotation, camera.FieldOfView, aspect, near, far, height);
        var (eye, target, up) = Space.ToRaylibView(position, rotation);
        var cam3 = new Camera3D(eye, target, up, camera.FieldOfView, CameraProjection.Perspective);
        ctx.RaylibCamera = cam3;
        ctx.CameraPosition = position;
        ctx.CameraRotation = rotation;
        ctx.View = view;

        // Room for all that is filed, up to a screenful of a long course, made while the stage is set up.
        m_meshBatcher.Reserve(Math.Min(world.Draws.Count, MAX_RESERVED_INSTANCES));
        m_meshBatcher.Begin();
        m_spriteBatcher.Begin();
        // Only what lies in the camera's reach along the course, in creation order as before.
        var reach = ReachAlongZ.Of(position, rotation, camera.FieldOfView, aspect, near, far);
        ctx.Reach = reach;
        world.Draws.CollectMeshes(reach.Min, reach.Max, m_drawn);
        world.Draws.CollectSprites(reach.Min, reach.Max, m_sprites);
        m_drawn.AddRange(m_sprites);
        var components = m_drawn;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c)
            {
                case MeshRenderer mr when mr.IsActiveAndEnabled:
                    m_meshBatcher.Add(mr, mr.Shape, poses.DrawMatrix(mr.Node), view, Textures);
                    break;
                case SkinnedMeshRenderer sk when sk.IsActiveAndEnabled:
                    m_meshBatcher.Add(sk, sk.Shape, poses.DrawMatrix(sk.Node), view, Textures);
                    break;
                case MeshPartsRenderer parts when parts.IsActiveAndEnabled:
                    m_meshBatcher.Add(parts, poses, view, Textures);
                    break;
                case SpriteRenderer sr when sr.IsActiveAndEnabled:
                    m_spriteBatcher.Add(sr, poses.DrawMatrix(sr.Node), view, camera, position);
                    break;
            }
        }

        m_meshBatcher.Finish();
        m_spriteBatcher.Finish();

        var light = FindLight(world) ?? m_defaultLight;
        var lightDir = light == m_defaultLight ? DEFAULT_LIGHT_DIRECTION : light.Node.Forward;
        var lc = light.Color * light.Intensity;
        var bg = camera.Background;
        m_light = new FrameLight(Space.ToRaylib(lightDir), new Vector3(lc.R, lc.G, lc.B),
            new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B), eye,
            new Vector3(bg.R, bg.G, bg.B), new Vector2(far * FOG_START, far));
        m_lastProjection = Raymath.MatrixPerspective(camera.FieldOfView * MathEx.DEG_TO_RAD, aspect, near, far);
    }

    private Raylib_cs.Color m_lastClear;
    private Matrix4x4 m_lastProjection;
    private bool m_lastHadScene;

    /// <summary>
    /// For the benchmark: the last frame's draws again and nothing else (the same mesh calls and
    /// instances, sprites, passes), no step, no gathering or batching. Call inside BeginDrawing/EndDrawing after a Draw.
    /// </summary>
    public void DrawAgain() => IssueDraws(m_lastHadScene);

    /// <summary>The camera drawn through (the world's rule, shared with what sleeps out of its sight).</summary>
    public static Camera? FindCamera(World world) => world.DrawingCamera;

    public static DirectionalLight? FindLight(World world)
    {
        var cs = world.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is DirectionalLight l && l.IsActiveAndEnabled) return l;
        return null;
    }

    public void Dispose()
    {
        foreach (var p in m_scenePasses) (p as IDisposable)?.Dispose();
        foreach (var p in m_overlayPasses) (p as IDisposable)?.Dispose();
        m_meshes.Dispose();
        m_shader.Dispose();
        Textures.Dispose();
    }
}
