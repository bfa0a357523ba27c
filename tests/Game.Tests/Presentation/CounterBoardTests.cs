/*
 * Builds a counter board over a target node and checks what its digit drums show while the number
 * jumps or rolls, how the board fades, and where it sits on screen. WithBoard loads a scene made
 * by CounterBoardBuilder and steps it once. Tests then set a number, step the world, and read the
 * drums, where drum 0 holds the ones, drum 1 the tens and so on. A drum's Target is the whole
 * number divided by its place, so the digit shown is Target modulo 10.
 */
using System.Numerics;
using Strut.Content.Hud;
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

public sealed class CounterBoardTests
{
    /// <summary>
    /// The scene callback fills locals, because a lambda cannot capture out parameters; they are
    /// copied out after the load and the first step. Before that the board does not exist.
    /// </summary>
    private static World WithBoard(int drums, out CounterBoard board, out Node target, out Camera camera)
    {
        CounterBoard? b = null;
        Node? t = null;
        Camera? c = null;
        var world = new World();
        world.Scenes.Register("Board", w =>
        {
            var cam = w.CreateNode("Camera");
            cam.Position = new Vector3(0f, 2f, -10f);
            c = cam.AddComponent<Camera>();
            t = w.CreateNode("Girl");
            b = CounterBoardBuilder.BuildBoard(w, t, c, null, drums);
        });
        world.Scenes.LoadScene("Board");
        world.Steps(1);
        board = b!;
        target = t!;
        camera = c!;
        return world;
    }

    /// <summary>
    /// The sprite index equals the digit. Slot 1 is the digit at rest in the window, slot 0 the one
    /// below it in value and slot 2 the one above.
    /// </summary>
    private static int Shown(DrumCounter drum, int slot) => drum.m_spriteListDisplays[slot]!.Index;

    [Fact]
    public void JumpingShowsEveryPlaceAtOnceAndNothingMoves()
    {
        var world = WithBoard(3, out var board, out _, out _);
        board.SetAgeNumImmediately(123);
        for (int frame = 0; frame < 5; frame++)
        {
            Assert.Equal(new[] { 3, 2, 1 }, board.Drums.Select(d => Shown(d!, 1)));
            Assert.All(board.Drums, d => Assert.Equal(Vector3.Zero, d!.m_slider!.LocalPosition));
            // Each drum keeps the number without the places under it: 123, 12 and 1, not only its
            // digit.
            Assert.Equal(new[] { 123, 12, 1 }, board.Drums.Select(d => d!.Target));
            world.Steps(1);
        }
    }

    [Theory]
    [InlineData(0, 9, 1)]
    [InlineData(5, 4, 6)]
    [InlineData(9, 8, 0)]
    public void TheNeighbourDigitsWrapAroundTheDrum(int digit, int below, int above)
    {
        var world = WithBoard(1, out var board, out _, out _);
        board.SetAgeNumImmediately(digit);
        var drum = board.Drums[0]!;
        Assert.Equal(new[] { below, digit, above }, new[] { Shown(drum, 0), Shown(drum, 1), Shown(drum, 2) });
    }

    /// <summary>What the ones and tens drums show after some frames of a roll.</summary>
    public sealed record Seen(int Frame, int OnesTarget, int OnesShown, bool OnesSliding, int TensTargetNum, int TensTarget, int TensShown);

    // A 20-unit cell rolls at 10 units a frame per unit of difference: a step takes 1 frame for
    // a drum two behind its target and 2 for one behind. A carry rolls the tens once the ones
    // have reached their place.
    public static TheoryData<int, int, Seen[]> Rolls => new()
    {
        { 23, 25, new Seen[] { new(1, 24, 4, false, 2, 2, 2), new(2, 24, 4, true, 2, 2, 2), new(3, 25, 5, false, 2, 2, 2), new(20, 25, 5, false, 2, 2, 2) } },
        { 29, 30, new Seen[] { new(1, 29, 9, true, 2, 2, 2), new(2, 30, 0, false, 3, 2, 2), new(4, 30, 0, false, 3, 3, 3), new(20, 30, 0, false, 3, 3, 3) } },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void ARollStepsEachDrumOnePlaceAtATime(int from, int to, Seen[] seen)
    {
        var world = WithBoard(2, out var board, out _, out _);
        board.SetAgeNumImmediately(from);
        board.SetAge(to);
        var ones = board.Drums[0]!;
        var tens = board.Drums[1]!;
        // The frame numbers in the table hold for this cell height alone.
        Assert.Equal(CounterBoardBuilder.CELL_SIZE.Y, ones.VerticalSize);
        int frame = 0;
        foreach (var s in seen)
        {
            // Steps just the difference to the next row, so the rows must be in rising frame
            // order.
            world.Steps(s.Frame - frame);
            frame = s.Frame;
            // Between two places the strip is under way; on a place it rests at zero.
            var slider = ones.m_slider!.LocalPosition;
            Assert.True(slider.Y > 0f || slider == Vector3.Zero, $"frame {frame}: strip at {slider}");
            Assert.Equal(s, new Seen(frame, ones.Target, Shown(ones, 1), slider.Y > 0f, tens.TargetNum, tens.Target, Shown(tens, 1)));
        }
    }

    [Fact]
    public void MidRollTheWindowShowsAtMostTwoDigitsWithAGapBetweenThem()
    {
        var world = WithBoard(1, out var board, out _, out _);
        board.SetAgeNumImmediately(4);
        board.SetAge(5);
        var drum = board.Drums[0]!;
        // The slider's parent is the window; its rectangle stays put while the strip moves through
        // it.
        var window = drum.m_slider!.Parent!.GetComponent<RectTransform>()!.ScreenRect;
        int rollingFrames = 0;
        for (int frame = 0; frame < 10; frame++)
        {
            world.Steps(1);
            if (drum.m_slider.LocalPosition.Y > 0f) rollingFrames++;
            var seen = new List<PixelRect>();
            foreach (var display in drum.m_spriteListDisplays)
            {
                var r = display!.Node.GetComponent<RectTransform>()!.ScreenRect;
                // Counts a digit as visible when any part of its height overlaps the window;
                // merely touching the border does not count.
                if (r.Y < window.YMax && r.YMax > window.Y) seen.Add(r);
            }
            Assert.InRange(seen.Count, 1, 2);
            if (seen.Count == 2)
            {
                // The gap runs from the nearer edge of one digit to the nearer edge of the other:
                // digits at 0 to 10 and 15 to 25 give 15 - 10 = 5. Overlapping digits would give a
                // negative gap.
                float gap = MathF.Max(seen[0].Y, seen[1].Y) - MathF.Min(seen[0].YMax, seen[1].YMax);
                // In screen pixels: the strip's spare cell height, scaled as the digits are.
                float expected = (CounterBoardBuilder.CELL_SIZE.Y - CounterBoardBuilder.DIGIT_SIZE.Y) / CounterBoardBuilder.DIGIT_SIZE.Y * seen[0].Height;
                Assert.True(gap >= expected * 0.99f, $"frame {frame}: gap {gap}, expected {expected}");
            }
        }
        // A one-place roll settles quickly: the count keeps up with money picked every few frames.
        Assert.InRange(rollingFrames, 1, 5);
        Assert.Equal(5, drum.Target);
    }

    /// <summary>
    /// Covers a roll down across a place (40 to 3), where the tens must go from 4 to 0, and a roll
    /// up that brings in a new place. 600 frames leave ample time, so a strip still off zero means
    /// it never settled.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(0, 12)]
    [InlineData(40, 3)]
    public void RollingInEitherDirectionEndsExactlyOnTheTarget(int from, int to)
    {
        var world = WithBoard(2, out var board, out _, out _);
        board.SetAgeNumImmediately(from);
        board.SetAge(to);
        world.Steps(600);
        Assert.Equal(to, board.Drums[0]!.Target);
        Assert.Equal(to / 10, board.Drums[1]!.Target);
        Assert.Equal(to % 10, Shown(board.Drums[0]!, 1));
        Assert.Equal(Vector3.Zero, board.Drums[0]!.m_slider!.LocalPosition);
    }

    [Fact]
    public void TheBoardStartsHiddenFadesInAndHidesAtOnceWithZero()
    {
        var world = WithBoard(2, out var board, out _, out _);
        Assert.Equal(0f, board.Alpha);

        board.Show(0.5f);
        world.Steps(1);
        Assert.Equal(GameTime.FIXED_DELTA / 0.5f, board.Alpha, 4);
        float t = GameTime.FIXED_DELTA / 0.5f;
        int frames = 1;
        // Counts frames by repeating the fade's float sum, about 30 steps of 1/30, because
        // rounding may cost one more frame than the division suggests.
        while (t < 1f) { t += GameTime.FIXED_DELTA / 0.5f; frames++; }
        world.Steps(frames - 1);
        Assert.Equal(1f, board.Alpha);
        Assert.False(board.IsFade);

        board.Hide(0f);
        // Even a length of zero takes effect in the next step, not inside Hide.
        world.Steps(1);
        Assert.Equal(0f, board.Alpha);
        Assert.False(board.IsFade);
    }

    /// <summary>
    /// A zero length must not break the alpha step: the board is fully shown after one frame and no
    /// error is logged.
    /// </summary>
    [Fact]
    public void AShowOfNoLengthEndsAtOnce()
    {
        var world = WithBoard(1, out var board, out _, out _);
        board.Show(0f);
        world.Steps(1);
        Assert.Equal(1f, board.Alpha);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    /// <summary>
    /// The target starts as a bare node, so building the board is what gives it the CounterAnchor
    /// child. The target is moved after the first step to show that the board follows; its centre,
    /// not its corner, must match the anchor's screen point.
    /// </summary>
    [Fact]
    public void TheBoardSitsOnTheTargetsScreenPoint()
    {
        var world = WithBoard(2, out var board, out var target, out var camera);
        target.Position = new Vector3(1.5f, 0f, 4f);
        world.Steps(1);
        var anchor = target.Find("CounterAnchor")!;
        var expected = camera.WorldToScreenPoint(anchor.Position);
        var rect = board.Node.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(expected.X, rect.X + rect.Width * 0.5f, 1);
        Assert.Equal(expected.Y, rect.Y + rect.Height * 0.5f, 1);
    }
}
