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
        WindowDisplay.Require();
        Text shown = null!, later = null!;
        var world = TestWorlds.Started(w =>
        {
            w.Ui.Font = Strut.Content.Art.PixelFont.Font;
            var canvas = w.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            shown = Label(w, canvas, "Shown", "12", 100f);
            later = Label(w, canvas, "Later", "MISS", -100f);
            later.Node.SetActive(false);
        }, WIDTH, HEIGHT);
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(WIDTH, HEIGHT, "screens");
        try
        {
            Assert.True(IsWindowReady(), "the window did not open");
            using var textures = new TextureCache();
            Paint(world, textures);
            Paint(world, textures);
            shown.Value = newValue;
            later.Node.SetActive(true);
            world.Step(GameTime.FIXED_DELTA);
            Assert.Contains(world.Ui.DrawList, item => item.Graphic == later);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Paint(world, textures);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"the frame allocated {bytes} bytes");
        }
        finally
        {
            UiPainter.Dispose();
            CloseWindow();
        }
    }
}
