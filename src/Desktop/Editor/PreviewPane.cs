using Raylib_cs;
using Strut.Content.Editor;
using Strut.Desktop.Renderer;
using Strut.Engine;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Strut.Desktop.Editor;

/// <summary>
/// The game camera's view of the cursor's place beside (or instead of) the map: a world made in the
/// background for that place (<see cref="CoursePreview"/>), drawn once into a texture the size of the
/// window through the game's own renderer, then shown cropped to the pane. A new place or an edit
/// makes a new world once the designer has stopped for a moment.
/// </summary>
public sealed class PreviewPane : IDisposable
{
    /// <summary>Seconds of calm after a change before the view is made again.</summary>
    public const double SETTLE_SECONDS = 0.3;

    private readonly SceneRenderer m_renderer;
    private Task<World?>? m_task;
    private CancellationTokenSource? m_cancel;
    private World? m_world;
    private RenderTexture2D m_target;
    private bool m_hasTarget, m_drawn;
    private Key m_wanted, m_built;

    /// <summary>What a view depends on: the stage, the place, the money and levels, and the tables' version.</summary>
    public readonly record struct Key(int Stage, PlayFrom.Request At, int Version);
    private double m_changedAt;

    public PreviewPane(SceneRenderer renderer) => m_renderer = renderer;

    public bool IsBuilding => m_task != null;

    /// <summary>Asks for the view of a place; the key says what it depends on (place, stage, the tables' version).</summary>
    public void Want(Key key)
    {
        if (key == m_wanted) return;
        m_wanted = key;
        m_changedAt = GetTime();
    }

    /// <summary>Starts a build once things are calm, takes a finished one; true when the picture changed.</summary>
    public bool Update(Func<(EditedDataFolder folder, int stage, PlayFrom.Request at)?> make)
    {
        bool changed = false;
        if (m_task is { IsCompleted: true } done)
        {
            m_task = null;
            if (done.Status == TaskStatus.RanToCompletion && done.Result != null)
            {
                DisposeWorld();
                m_world = done.Result;
                m_drawn = false;
                changed = true;
            }
        }
        if (m_task == null && !m_wanted.Equals(m_built) && GetTime() - m_changedAt >= SETTLE_SECONDS)
        {
            var job = make();
            if (job == null) return changed;
            m_built = m_wanted;
            m_cancel?.Dispose();
            m_cancel = new CancellationTokenSource();
            var cancel = m_cancel.Token;
            var (folder, stage, at) = job.Value;
            int w = GetRenderWidth(), h = GetRenderHeight();
            m_task = Task.Run(() =>
            {
                using (folder) return CoursePreview.Build(folder.Root, folder.SaveDir, stage, at, w, h, cancel);
            });
        }
        return changed;
    }

    /// <summary>Draws a new world into its texture (call before the frame's drawing begins).</summary>
    public void Prepare()
    {
        if (m_world == null) return;
        int w = GetRenderWidth(), h = GetRenderHeight();
        if (!m_hasTarget || m_target.Texture.Width != w || m_target.Texture.Height != h)
        {
            if (m_hasTarget) UnloadRenderTexture(m_target);
            m_target = LoadRenderTexture(w, h);
            m_hasTarget = true;
            m_drawn = false;
        }
        if (m_drawn) return;
        // The world is drawn at the window's size, as the game would draw it, then cropped to the pane.
        m_world.Screen.SetResolution(w, h);
        BeginTextureMode(m_target);
        m_renderer.Draw(m_world);
        EndTextureMode();
        m_drawn = true;
    }

    public void Draw(Rectangle area, EditorText text)
    {
        DrawRectangleRec(area, new Color(40, 36, 52, 255));
        if (m_world == null || !m_drawn)
        {
            text.Draw(m_task != null ? "making the view..." : "no view", area.X + 12, area.Y + 12, 1, Color.White);
            return;
        }
        int w = m_target.Texture.Width, h = m_target.Texture.Height;
        float aspect = area.Width / area.Height, full = w / (float)h;
        float sw = aspect < full ? h * aspect : w, sh = aspect < full ? h : w / aspect;
        // Render textures are upside down in raylib.
        var src = new Rectangle((w - sw) / 2f, (h - sh) / 2f, sw, -sh);
        DrawTexturePro(m_target.Texture, src, area, System.Numerics.Vector2.Zero, 0f, Color.White);
        text.DrawOnPlate(NOTE, area.X + 8, area.Y + 8, 1, CourseMapPainter.INK, new Color(255, 255, 255, 200));
    }

    private const string NOTE = "game view at the cursor (Tab)";
    private void DisposeWorld()
    {
        m_world?.Trace.Dispose();
        m_world = null;
    }

    public void Dispose()
    {
        m_cancel?.Cancel();
        try { m_task?.Wait(2000); } catch (AggregateException) { }
        m_cancel?.Dispose();
        DisposeWorld();
        if (m_hasTarget) UnloadRenderTexture(m_target);
    }
}
