using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Strut.Engine;
using EImage = Strut.Engine.Image;
using EText = Strut.Engine.Text;
using RColor = Raylib_cs.Color;

namespace Strut.Desktop.Renderer;

/// <summary>
/// Paints the world's screen overlays over the 3D frame, in the UI system's draw order. Images
/// are textured (nine-sliced when asked) or plain rectangles; text uses the world's pixel font
/// (<see cref="UiSystem.Font"/>; raylib's built-in font when it has none), with an optional
/// outline. A pixel font is drawn at a whole number of screen pixels per font pixel, so its
/// glyphs stay crisp at every window size. Colours take the graphic's colour, its control tint and the alpha of
/// the canvas groups above it; sizes follow the canvas scale and the nodes' local scales.
/// <para>
/// Textures come from the renderer's texture cache; glyph runs are rebuilt only when a text's
/// version, pixel size or wrap width changes, so a steady frame allocates nothing. Call
/// <see cref="Dispose"/> before the window closes.
/// </para>
/// </summary>
public static unsafe class UiPainter
{
    private const float LINE_HEIGHT = 1.15f;
    private const float MIN_VISIBLE_ALPHA = 1f / 255f;

    private sealed class GlyphRun
    {
        public int Version = -1;
        public int PixelSize;
        public int WrapWidth;
        public readonly List<byte[]> Lines = new();
        public readonly List<float> Widths = new();
    }

    /// <summary>
    /// Lines of a text in a pixel font, with their widths in font pixels. A line is a stretch of
    /// a string: of the text's own value, so a new value is laid out without a string made, or
    /// of a wrapped line.
    /// </summary>
    private sealed class PixelRun
    {
        public int Version = -1;
        public BitmapFont? Font;
        public int WrapWidth;
        public readonly List<Line> Lines = new(LINES_AHEAD);
        public readonly List<int> Widths = new(LINES_AHEAD);

        public readonly record struct Line(string Source, int Start, int Length)
        {
            public ReadOnlySpan<char> Chars => Source.AsSpan(Start, Length);
        }
    }

    /// <summary>Room for this many lines in a text's run before it grows (few texts have more).</summary>
    private const int LINES_AHEAD = 4;

    private static readonly ConditionalWeakTable<EText, GlyphRun> s_runs = new();
    private static readonly ConditionalWeakTable<EText, PixelRun> s_pixelRuns = new();

    private static float s_outlineFactor = 1f;

    /// <summary>One draw of the screens, worked out ahead (see <see cref="Prepare"/>).</summary>
    private enum Op : byte { Picture, Plate, Text, BeginClip, EndClip, BeginLayer, EndLayer }

    /// <summary>
    /// A picture: Source and Dest. A plate (no picture): Dest. A line of raylib's font: Dest's x and y
    /// the position, its width the size and its height the spacing. A clip: Dest in whole pixels. The
    /// end of a layer: Alpha.
    /// </summary>
    private struct Command
    {
        public Op Op;
        public Texture? Texture;
        public byte[]? Line;
        public Rectangle Source, Dest;
        public RColor Color;
        public float Alpha;
    }

    /// <summary>Draws a frame of screens holds before the list grows (a screen holds a few hundred).</summary>
    private const int COMMANDS_AHEAD = 2048;
    private static Command[] s_commands = new Command[COMMANDS_AHEAD];
    private static int s_count;
    private static int s_width, s_height;

    /// <summary>Draws every visible graphic of the world's canvases. Call between BeginDrawing and EndDrawing, after the 3D scene.</summary>
    public static void Draw(World world, int screenWidth, int screenHeight, TextureCache textures)
    {
        Prepare(world, screenWidth, screenHeight);
        Emit(textures);
    }

    /// <summary>
    /// Works out what the screens draw this frame (every rectangle, colour and glyph) and keeps it as
    /// a list, drawing nothing: the window does this while the last frame is still being rasterised.
    /// <see cref="Emit"/> draws the list (as often as asked, until the next Prepare).
    /// </summary>
    public static void Prepare(World world, int screenWidth, int screenHeight)
    {
        ClearCommands();
        s_width = screenWidth;
        s_height = screenHeight;
        var list = world.Ui.DrawList;
        var font = world.Ui.Font;
        PrepareRuns(world, font);
        var poses = world.DrawPoses;
        // High contrast: plates fully opaque, text outlines twice as wide.
        bool contrast = world.Settings.HighContrast;
        s_outlineFactor = contrast ? 2f : 1f;
        CanvasGroup? layer = null;
        float layerAlpha = 1f;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            // A group that fades as one layer is drawn into the layer texture while it is faded.
            var itemLayer = item.Layer != null && item.LayerAlpha < OPAQUE_LAYER ? item.Layer : null;
            if (itemLayer != layer)
            {
                if (layer != null) Push(Op.EndLayer).Alpha = layerAlpha;
                layer = itemLayer;
                layerAlpha = item.LayerAlpha;
                if (layer != null && layerAlpha >= MIN_VISIBLE_ALPHA) Push(Op.BeginLayer);
            }
            if (layer != null && layerAlpha < MIN_VISIBLE_ALPHA) continue;
            var g = item.Graphic;
            if (g.IsRemoved || !g.Enabled) continue;
            var rt = g.RectTransform;
            if (rt == null) continue;
            var tint = g.Color * g.Tint;
            float alpha = (contrast && g is EImage { IsPlate: true } ? 1f : tint.A) * (layer != null ? item.AlphaInLayer : item.GroupAlpha);
            if (alpha < MIN_VISIBLE_ALPHA) continue;
            var r = rt.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            // A board over a point of the scene goes where that point is drawn between steps.
            var shift = poses.ScreenOffset(g.Node);
            var dest = new Rectangle(r.X + shift.X, screenHeight - r.Y - r.Height - shift.Y, r.Width, r.Height);
            var color = RaylibColor.From(tint, alpha);
            bool clipped = false;
            if (item.Clip != null && !item.Clip.IsRemoved)
            {
                var c = item.Clip.ScreenRect;
                if (c.Width <= 0f || c.Height <= 0f) continue;
                var clipShift = poses.ScreenOffset(item.Clip.Node);
                Push(Op.BeginClip).Dest = new Rectangle(MathF.Floor(c.X + clipShift.X), MathF.Floor(screenHeight - c.Y - c.Height - clipShift.Y), MathF.Ceiling(c.Width), MathF.Ceiling(c.Height));
                clipped = true;
            }
            switch (g)
            {
                case EImage image:
                    PrepareImage(image, dest, rt.PixelScale, color);
                    break;
                case EText text when font != null:
                    PreparePixelText(text, font, dest, rt.PixelScale, color);
                    break;
                case EText text:
                    PrepareText(text, dest, rt.PixelScale, color);
                    break;
            }
            if (clipped) Push(Op.EndClip);
        }
        if (layer != null) Push(Op.EndLayer).Alpha = layerAlpha;
    }

    /// <summary>Draws what <see cref="Prepare"/> worked out, in its order.</summary>
    public static void Emit(TextureCache textures)
    {
        if (!s_callsBound) BindCalls(s_width, s_height);
        for (int i = 0; i < s_count; i++)
        {
            ref readonly var c = ref s_commands[i];
            switch (c.Op)
            {
                case Op.Picture:
                    Raylib.DrawTexturePro(textures.Get(c.Texture!), c.Source, c.Dest, Vector2.Zero, 0f, c.Color);
                    break;
                case Op.Plate:
                    Raylib.DrawRectangleRec(c.Dest, c.Color);
                    break;
                case Op.Text:
                    fixed (byte* p = c.Line) Raylib.DrawTextEx(Raylib.GetFontDefault(), (sbyte*)p, new Vector2(c.Dest.X, c.Dest.Y), c.Dest.Width, c.Dest.Height, c.Color);
                    break;
                case Op.BeginClip:
                    Raylib.BeginScissorMode((int)c.Dest.X, (int)c.Dest.Y, (int)c.Dest.Width, (int)c.Dest.Height);
                    break;
                case Op.EndClip:
                    Raylib.EndScissorMode();
                    break;
                case Op.BeginLayer:
                    BeginLayer(s_width, s_height);
                    break;
                case Op.EndLayer:
                    EndLayer(c.Alpha);
                    break;
            }
        }
    }

    private static ref Command Push(Op op)
    {
        if (s_count == s_commands.Length) Array.Resize(ref s_commands, s_count * 2);
        ref var c = ref s_commands[s_count++];
        c.Op = op;
        return ref c;
    }

    private static void PushPicture(Texture texture, Rectangle source, Rectangle dest, RColor color)
    {
        ref var c = ref Push(Op.Picture);
        c.Texture = texture;
        c.Source = source;
        c.Dest = dest;
        c.Color = color;
    }

    // The pictures and lines of the last list are let go, so a screen taken down is not held.
    private static void ClearCommands()
    {
        for (int i = 0; i < s_count; i++) (s_commands[i].Texture, s_commands[i].Line) = (null, null);
        s_count = 0;
    }

    /// <summary>Forgets the glyph runs laid out by the painter and frees the layer texture.</summary>
    public static void Dispose()
    {
        s_runs.Clear();
        s_pixelRuns.Clear();
        s_preparedWorld = null;
        if (s_layerTexture.Id != 0) Raylib.UnloadRenderTexture(s_layerTexture);
        s_layerTexture = default;
        s_layerOpen = false;
        s_callsBound = false;
        ClearCommands();
    }

    private static bool s_callsBound;

    /// <summary>
    /// The first call of each native function binds it, and binding leaves a few bytes on the heap:
    /// the calls only some screens make (a clip, a plain plate, a faded layer) are made once at the
    /// first frame, drawing nothing, rather than the first time such a screen shows in play.
    /// </summary>
    private static void BindCalls(int width, int height)
    {
        s_callsBound = true;
        Raylib.BeginScissorMode(0, 0, 0, 0);
        Raylib.EndScissorMode();
        Raylib.DrawRectangleRec(default, default);
        BeginLayer(width, height);
        s_layerOpen = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(s_layerTexture.Texture, default, Vector2.Zero, default);
        Raylib.EndBlendMode();
    }

    // ---- layers ----

    /// <summary>Above this a layer is drawn straight to the screen: nothing shows through it to mix.</summary>
    private const float OPAQUE_LAYER = 0.999f;
    private static RenderTexture2D s_layerTexture;
    private static bool s_layerOpen;

    private static void BeginLayer(int width, int height)
    {
        if (s_layerTexture.Id == 0 || s_layerTexture.Texture.Width != width || s_layerTexture.Texture.Height != height)
        {
            if (s_layerTexture.Id != 0) Raylib.UnloadRenderTexture(s_layerTexture);
            s_layerTexture = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(s_layerTexture);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blended as usual, coverage added up: the texture holds the layer premultiplied,
        // with the alpha it would have as one picture.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        s_layerOpen = true;
    }

    private static void EndLayer(float alpha)
    {
        if (!s_layerOpen) return;
        s_layerOpen = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var tex = s_layerTexture.Texture;
        byte a = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first: a negative source height turns it upright.
        Raylib.DrawTextureRec(tex, new Rectangle(0f, 0f, tex.Width, -tex.Height), Vector2.Zero, new RColor(a, a, a, a));
        Raylib.EndBlendMode();
    }

    // ---- images ----

    private static void PrepareImage(EImage image, Rectangle dest, Vector2 pixelScale, RColor color)
    {
        var sprite = image.Sprite;
        if (sprite == null)
        {
            ref var plate = ref Push(Op.Plate);
            plate.Dest = dest;
            plate.Color = color;
            return;
        }
        var tex = sprite.Texture;
        var src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        if (image.Type == ImageType.Sliced && image.SliceBorder > 0f)
        {
            PrepareSliced(tex, src, dest, image.SliceBorder, image.SliceBorder * image.SliceScale * MathF.Min(pixelScale.X, pixelScale.Y), color);
            return;
        }
        if (image.PreserveAspect && src.Height > 0f && dest.Height > 0f)
        {
            float srcAspect = src.Width / src.Height, dstAspect = dest.Width / dest.Height;
            if (dstAspect > srcAspect)
            {
                float w = dest.Height * srcAspect;
                dest = new Rectangle(dest.X + (dest.Width - w) * 0.5f, dest.Y, w, dest.Height);
            }
            else
            {
                float h = dest.Width / srcAspect;
                dest = new Rectangle(dest.X, dest.Y + (dest.Height - h) * 0.5f, dest.Width, h);
            }
        }
        PushPicture(tex, src, dest, color);
    }

    /// <summary>Nine slices: corners keep their (scaled) size, edges and centre stretch.</summary>
    private static void PrepareSliced(Texture tex, Rectangle src, Rectangle dest, float border, float borderPixels, RColor color)
    {
        float b = MathF.Min(border, MathF.Min(src.Width, src.Height) * 0.5f);
        float d = MathF.Min(borderPixels, MathF.Min(dest.Width, dest.Height) * 0.5f);
        float sx0 = src.X, sx1 = src.X + b, sx2 = src.X + src.Width - b, sx3 = src.X + src.Width;
        float sy0 = src.Y, sy1 = src.Y + b, sy2 = src.Y + src.Height - b, sy3 = src.Y + src.Height;
        float dx0 = dest.X, dx1 = dest.X + d, dx2 = dest.X + dest.Width - d, dx3 = dest.X + dest.Width;
        float dy0 = dest.Y, dy1 = dest.Y + d, dy2 = dest.Y + dest.Height - d, dy3 = dest.Y + dest.Height;
        Span<float> sx = stackalloc float[] { sx0, sx1, sx2, sx3 };
        Span<float> sy = stackalloc float[] { sy0, sy1, sy2, sy3 };
        Span<float> dx = stackalloc float[] { dx0, dx1, dx2, dx3 };
        Span<float> dy = stackalloc float[] { dy0, dy1, dy2, dy3 };
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            var t = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            if (t.Width <= 0f || t.Height <= 0f || s.Width <= 0f || s.Height <= 0f) continue;
            PushPicture(tex, s, t, color);
        }
    }

    // ---- text in a pixel font ----

    private static void PreparePixelText(EText text, BitmapFont font, Rectangle dest, Vector2 pixelScale, RColor color)
    {
        if (text.Value.Length == 0) return;
        float scale = MathF.Min(MathF.Abs(pixelScale.X), MathF.Abs(pixelScale.Y));
        // The font size is the glyph height: a capital's top to a descender's foot.
        float unit = text.FontSize * scale / font.Height;
        if (unit <= 0f) return;
        // Whole screen pixels per font pixel keep every block the same size.
        float px = unit >= 1f ? MathF.Round(unit) : unit;
        var run = LayoutPixel(text, font, text.Wrap ? (int)(dest.Width / px) : 0);

        float lineHeight = font.LineHeight * px;
        // Capitals are centred; descenders hang below the box.
        float total = (run.Lines.Count - 1) * lineHeight + font.CapHeight * px;
        float top = dest.Y + (dest.Height - total) * text.Alignment.FromTop();
        float h = text.Alignment.Horizontal();
        float outline = text.OutlineColor.A > 0f ? MathF.Max(1f, MathF.Round(text.OutlineWidth * scale * s_outlineFactor)) : 0f;
        var outlineColor = RaylibColor.From(text.OutlineColor, text.OutlineColor.A * color.A / 255f);
        for (int i = 0; i < run.Lines.Count; i++)
        {
            var line = run.Lines[i].Chars;
            float x = MathF.Round(dest.X + (dest.Width - run.Widths[i] * px) * h);
            float y = MathF.Round(top + i * lineHeight);
            if (outline > 0f)
            {
                // A square ring, in keeping with the blocks of the glyphs.
                for (int oy = -1; oy <= 1; oy++)
                for (int ox = -1; ox <= 1; ox++)
                    if ((ox | oy) != 0) PushPixelLine(font, line, x + ox * outline, y + oy * outline, px, outlineColor);
            }
            PushPixelLine(font, line, x, y, px, color);
        }
    }

    private static void PushPixelLine(BitmapFont font, ReadOnlySpan<char> line, float x, float y, float px, RColor color)
    {
        float pen = x;
        for (int c = 0; c < line.Length; c++)
        {
            if (!font.TryGetGlyph(line[c], out var g)) continue;
            var src = g.Source;
            if (src.Width > 0f && src.Height > 0f)
                PushPicture(font.Texture, new Rectangle(src.X, src.Y, src.Width, src.Height), new Rectangle(pen, y, src.Width * px, src.Height * px), color);
            pen += g.Advance * px;
        }
    }

    /// <summary>One line of pixel-font text from its atlas, its top-left at (x, y), px screen pixels a font pixel.</summary>
    internal static void DrawPixelLine(Texture2D tex, BitmapFont font, ReadOnlySpan<char> line, float x, float y, float px, RColor color)
    {
        float pen = x;
        for (int c = 0; c < line.Length; c++)
        {
            if (!font.TryGetGlyph(line[c], out var g)) continue;
            var src = g.Source;
            if (src.Width > 0f && src.Height > 0f)
                Raylib.DrawTexturePro(tex, new Rectangle(src.X, src.Y, src.Width, src.Height),
                    new Rectangle(pen, y, src.Width * px, src.Height * px), Vector2.Zero, 0f, color);
            pen += g.Advance * px;
        }
    }

    // Which world's texts have their runs, as of which of its texts versions.
    private static World? s_preparedWorld;
    private static int s_preparedTexts = -1;

    /// <summary>
    /// Every text of the world gets its run, laid out, when texts join the world (a scene set up),
    /// so the first time one shows in play (a gate's tag, the result's labels) it is drawn without
    /// anything made. A course built holds no text: its hundred thousand parts are not walked.
    /// </summary>
    private static void PrepareRuns(World world, BitmapFont? font)
    {
        if (font == null || (ReferenceEquals(world, s_preparedWorld) && world.TextsVersion == s_preparedTexts)) return;
        s_preparedWorld = world;
        s_preparedTexts = world.TextsVersion;
        var components = world.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is EText { IsRemoved: false } text) LayoutPixel(text, font, 0);
    }

    private static PixelRun LayoutPixel(EText text, BitmapFont font, int wrapWidth)
    {
        var run = s_pixelRuns.GetValue(text, static _ => new PixelRun());
        if (run.Version == text.Version && ReferenceEquals(run.Font, font) && run.WrapWidth == wrapWidth) return run;
        run.Version = text.Version;
        run.Font = font;
        run.WrapWidth = wrapWidth;
        run.Lines.Clear();
        run.Widths.Clear();
        if (wrapWidth <= 0)
        {
            // One line per paragraph, each a stretch of the value itself.
            string value = text.Value;
            int start = 0;
            while (true)
            {
                int end = value.IndexOf('\n', start);
                if (end < 0) end = value.Length;
                AddPixelLine(run, font, new PixelRun.Line(value, start, end - start));
                if (end == value.Length) break;
                start = end + 1;
            }
            return run;
        }
        AddPixelWrapped(run, text.Value, font, wrapWidth);
        return run;
    }

    // Apart from LayoutPixel, for the same reason as AddWrapped.
    private static void AddPixelWrapped(PixelRun run, string value, BitmapFont font, int wrapWidth)
    {
        foreach (var line in TextWrap.Wrap(value, wrapWidth, s => font.MeasureWidth(s)))
            AddPixelLine(run, font, new PixelRun.Line(line, 0, line.Length));
    }

    private static void AddPixelLine(PixelRun run, BitmapFont font, PixelRun.Line line)
    {
        run.Lines.Add(line);
        run.Widths.Add(font.MeasureWidth(line.Chars));
    }

    // ---- text in raylib's font ----

    private static void PrepareText(EText text, Rectangle dest, Vector2 pixelScale, RColor color)
    {
        if (text.Value.Length == 0) return;
        float scale = MathF.Min(MathF.Abs(pixelScale.X), MathF.Abs(pixelScale.Y));
        int size = Math.Max(1, (int)MathF.Round(text.FontSize * scale));
        var font = Raylib.GetFontDefault();
        float spacing = size / 10f;
        var run = Layout(text, font, size, spacing, text.Wrap ? (int)dest.Width : 0);

        float lineHeight = size * LINE_HEIGHT;
        float total = run.Lines.Count * lineHeight - (lineHeight - size);
        float y = dest.Y + (dest.Height - total) * text.Alignment.FromTop();
        float h = text.Alignment.Horizontal();
        float outline = text.OutlineColor.A > 0f ? MathF.Max(1f, text.OutlineWidth * scale * s_outlineFactor) : 0f;
        var outlineColor = RaylibColor.From(text.OutlineColor, text.OutlineColor.A * color.A / 255f);

        for (int i = 0; i < run.Lines.Count; i++)
        {
            var bytes = run.Lines[i];
            var pos = new Vector2(MathF.Round(dest.X + (dest.Width - run.Widths[i]) * h), MathF.Round(y + i * lineHeight));
            if (outline > 0f)
            {
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4f;
                    var o = new Vector2(MathF.Round(MathF.Cos(ang) * outline), MathF.Round(MathF.Sin(ang) * outline));
                    PushText(bytes, pos + o, size, spacing, outlineColor);
                }
            }
            PushText(bytes, pos, size, spacing, color);
        }
    }

    private static void PushText(byte[] line, Vector2 pos, int size, float spacing, RColor color)
    {
        ref var c = ref Push(Op.Text);
        c.Line = line;
        c.Dest = new Rectangle(pos.X, pos.Y, size, spacing);
        c.Color = color;
    }

    private static GlyphRun Layout(EText text, Font font, int size, float spacing, int wrapWidth)
    {
        var run = s_runs.GetValue(text, static _ => new GlyphRun());
        if (run.Version == text.Version && run.PixelSize == size && run.WrapWidth == wrapWidth) return run;
        run.Version = text.Version;
        run.PixelSize = size;
        run.WrapWidth = wrapWidth;
        run.Lines.Clear();
        run.Widths.Clear();
        if (wrapWidth <= 0)
        {
            foreach (var paragraph in text.Value.Split('\n')) AddLine(run, font, paragraph, size, spacing);
            return run;
        }
        AddWrapped(run, text.Value, font, size, spacing, wrapWidth);
        return run;
    }

    // Apart from Layout: a capturing lambda there would allocate its closure on every call, cached or not.
    private static void AddWrapped(GlyphRun run, string value, Font font, int size, float spacing, int wrapWidth)
    {
        foreach (var line in TextWrap.Wrap(value, wrapWidth, s => (int)MathF.Ceiling(Raylib.MeasureTextEx(font, s, size, spacing).X)))
            AddLine(run, font, line, size, spacing);
    }

    private static void AddLine(GlyphRun run, Font font, string line, int size, float spacing)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, 0);
        run.Lines.Add(bytes);
        fixed (byte* p = bytes) run.Widths.Add(Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X);
    }
}
