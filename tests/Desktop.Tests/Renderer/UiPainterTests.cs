/*
 * Paints small worlds into a real window to check what a frame costs and whether it can be
 * repeated. One test warms the painter up, changes what is shown and requires the next frame to
 * allocate nothing; the other reads the pixels back after Draw and after Emit and compares them.
 * UiPainter is called statically, so what it keeps outlives a test: each test releases it in a
 * finally block, while the window is still open.
 */
using System.Numerics;
using Strut.Desktop.Renderer;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Tests.Renderer;

/// <summary>The screens painted in a real window opened by this process.</summary>
[Collection(WindowCollection.NAME)]
public class UiPainterTests
{
    private const int WIDTH = 540, HEIGHT = 960;

    private static Text Label(World w, Node canvas, string name, string value, float y)
    {
        var n = w.CreateNode(name, canvas);
        n.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 80f), new Vector2(0f, y));
        var text = n.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 40f;
        return text;
    }

    private static void Paint(World world, TextureCache textures)
    {
        BeginDrawing();
        UiPainter.Draw(world, WIDTH, HEIGHT, textures);
        EndDrawing();
    }

    // Values set in play are the game's own strings (made before): the painter adds nothing to them.
    [SkippableTheory]
    [InlineData("13")]
    [InlineData("CLEAR\nNEXT STAGE")]
    public void ANewValueAndATextFirstShownInPlayArePaintedWithoutAllocating(string newValue)
    {
        // A machine that cannot open a window leaves here, before the world is built.
        WindowDisplay.Require();
        Text shown = null!, later = null!;
        var world = TestWorlds.Started(w =>
        {
            w.Ui.Font = Strut.Content.Art.PixelFont.Font;
            var canvas = w.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            shown = Label(w, canvas, "Shown", "12", 100f);
            later = Label(w, canvas, "Later", "MISS", -100f);
            // Hidden during the warm-up frames, so that its very first painting falls inside the
            // measured frame.
            later.Node.SetActive(false);
        }, WIDTH, HEIGHT);
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        using var window = WindowDisplay.OpenWindow(WIDTH, HEIGHT, "screens");
        try
        {
            Assert.True(IsWindowReady(), "the window did not open");
            using var textures = new TextureCache();
            // Two unmeasured frames take the costs of first use, such as compiling methods and
            // growing buffers, out of the measurement.
            Paint(world, textures);
            Paint(world, textures);
            shown.Value = newValue;
            later.Node.SetActive(true);
            // The step brings the changes into the draw list before counting starts, so its own
            // allocations are left out. The assertion after it proves that the newly shown text is
            // really there to be painted.
            world.Step(GameTime.FIXED_DELTA);
            Assert.Contains(world.Ui.DrawList, item => item.Graphic == later);
            // This counter covers the current thread only, so work on other threads cannot disturb
            // the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Paint(world, textures);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"the frame allocated {bytes} bytes");
        }
        finally { UiPainter.Dispose(); }
    }

    private static byte[] Screen()
    {
        // Raylib queues draw calls in a batch; without this flush the picture read back could lack
        // the latest ones.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            // Four bytes a pixel are copied into a managed array, because the image's own memory
            // is freed in the finally block.
            unsafe { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        }
        finally { UnloadImage(image); }
    }

    /// <summary>A plate and a label, plain, in a group faded as one layer, or under a mask that cuts them.</summary>
    private static World Screens(string kind) => TestWorlds.Started(w =>
    {
        w.Ui.Font = Strut.Content.Art.PixelFont.Font;
        var canvas = w.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = w.CreateNode("Holder", canvas);
        holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 200f), Vector2.Zero);
        if (kind == "layer") { var g = holder.AddComponent<CanvasGroup>(); g.FadeAsOneLayer = true; g.Alpha = 0.5f; }
        if (kind == "clip") holder.AddComponent<RectMask>();
        var plate = w.CreateNode("Plate", holder);
        // The plate is 360 wide in a holder of 300, so it sticks out 30 on each side and the mask
        // has something to cut.
        plate.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(360f, 120f), Vector2.Zero);
        plate.AddComponent<Image>().Color = new Color(0.9f, 0.3f, 0.5f, 0.8f);
        var text = Label(w, holder, "Label", "STAGE 5", 0f);
        text.OutlineColor = new Color(0.2f, 0.1f, 0.3f, 1f);
        text.OutlineWidth = 2f;
    }, WIDTH, HEIGHT);

    // The bench draws a frame's screens a second time from what was worked out for it, with nothing worked out again.
    [SkippableTheory]
    [InlineData("plain")]
    [InlineData("layer")]
    [InlineData("clip")]
    public void ScreensWorkedOutOnceAreDrawnTheSameEachTimeTheyAreDrawn(string kind)
    {
        WindowDisplay.Require();
        var world = Screens(kind);
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(WIDTH, HEIGHT, "screens");
        try
        {
            Assert.True(IsWindowReady(), "the window did not open");
            using var textures = new TextureCache();
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.SkyBlue);
            UiPainter.Draw(world, WIDTH, HEIGHT, textures);
            // Read before EndDrawing, which swaps the buffers and would leave other contents to
            // read.
            var first = Screen();
            EndDrawing();
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.SkyBlue);
            // Emit gets no world: it can draw only from what the Draw call before it worked out.
            UiPainter.Emit(textures);
            var again = Screen();
            EndDrawing();
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.SkyBlue);
            // A frame with the background alone guards against a false pass, in which both
            // drawings match because neither drew anything.
            var empty = Screen();
            EndDrawing();
            Assert.NotEqual(empty, first);
            Assert.True(first.AsSpan().SequenceEqual(again), "the second drawing differs from the first");
        }
        finally
        {
            // The painter lets go of its resources first, since closing the window ends the
            // graphics context they belong to.
            UiPainter.Dispose();
            CloseWindow();
        }
    }
}
