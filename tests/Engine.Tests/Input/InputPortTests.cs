/*
 * Feeds a world's input by hand, steps it, and checks what the step makes of it. The feed calls
 * gather events, World.Step turns them into the current snapshot, and the tests read that snapshot
 * or ask for single keys and buttons. Pointer edges are spread over several steps, while key and
 * pad presses latch for one step beside the latest held state. A recorded snapshot can be fed in
 * place of live input.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Engine.Tests.Input;

/// <summary>What a frame reads of the input the host fed between two frames.</summary>
public class InputPortTests
{
    private static readonly Vector2 AT = new(100f, 200f);

    private readonly World m_world = new();

    /// <summary>
    /// Returns a reference to the world's current snapshot, which the next step replaces. Storing
    /// it in a plain variable copies it, and the tests that compare several steps rely on that.
    /// </summary>
    private ref readonly InputSnapshot Step()
    {
        m_world.Step(GameTime.FIXED_DELTA);
        return ref m_world.Input.Current;
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesReadsAsAPressThenARelease()
    {
        m_world.Input.FeedPointer(true, AT);
        // Fed before any step, yet the release waits for the second one: the first step shows
        // pressed and held, the second released, the third nothing.
        m_world.Input.FeedPointer(false, AT);
        var first = Step();
        Assert.True(first.PointerPressed && first.PointerHeld && !first.PointerReleased);
        var second = Step();
        Assert.True(second.PointerReleased && !second.PointerHeld && !second.PointerPressed);
        var third = Step();
        Assert.False(third.PointerPressed || third.PointerReleased || third.PointerHeld);
    }

    [Fact]
    public void APressTheHostSawComeAndGoInOnePollIsKept()
    {
        // Records a press without a held state, for a host that finds the pointer already up
        // again; the up state fed next must still give a release one step later.
        m_world.Input.FeedPointerPress(AT);
        m_world.Input.FeedPointer(false, AT);
        Assert.True(Step().PointerPressed);
        Assert.True(Step().PointerReleased);
    }

    [Fact]
    public void AKeyTappedBetweenFramesIsPressedInTheNextFrameButNotDown()
    {
        m_world.Input.FeedKey(Key.P, true);
        // Unlike the pointer, a key is not held over for a step: the press is kept, but the down
        // state is the last one fed.
        m_world.Input.FeedKey(Key.P, false);
        Step();
        Assert.True(m_world.Input.GetKeyDown(Key.P));
        Assert.False(m_world.Input.GetKey(Key.P));
        Step();
        Assert.False(m_world.Input.GetKeyDown(Key.P));
    }

    [Fact]
    public void AQueuedKeyPressCountsOnceAndAHeldKeyStaysDown()
    {
        m_world.Input.FeedKeyPress(Key.Enter);
        m_world.Input.FeedKey(Key.Left, true);
        Step();
        Assert.True(m_world.Input.GetKeyDown(Key.Enter));
        Assert.True(m_world.Input.GetKeyDown(Key.Left) && m_world.Input.GetKey(Key.Left));
        // Feeding down again for a key that is already down must not count as a new press.
        m_world.Input.FeedKey(Key.Left, true);
        Step();
        Assert.False(m_world.Input.GetKeyDown(Key.Enter) || m_world.Input.GetKeyDown(Key.Left));
        Assert.True(m_world.Input.GetKey(Key.Left));
    }

    [Fact]
    public void PadButtonsLatchLikeKeysAndAMissingPadReadsAsNothing()
    {
        m_world.Input.FeedPad(true, 0.5f, PadButtons.South);
        // The later feed replaces the axis and the held buttons, but the press of South from the
        // first feed remains until the step.
        m_world.Input.FeedPad(true, 0.9f, PadButtons.None);
        var s = Step();
        Assert.True(s.PadPresent);
        Assert.Equal(0.9f, s.PadAxisX);
        Assert.True(m_world.Input.GetPadDown(PadButtons.South));
        Assert.False(m_world.Input.GetPad(PadButtons.South));

        // The axis and button given with a missing pad must be discarded, not passed on.
        m_world.Input.FeedPad(false, 0.7f, PadButtons.Start);
        s = Step();
        Assert.False(s.PadPresent);
        Assert.Equal(0f, s.PadAxisX);
        Assert.Equal(PadButtons.None, s.PadDown | s.PadPressed);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(-3f, -1f)]
    public void AStickReadingOutOfRangeIsClampedOrDropped(float raw, float read)
    {
        // Finite values are clamped to -1..1, so 3 reads as 1; NaN and infinity are dropped to 0,
        // so positive infinity does not become 1.
        m_world.Input.FeedPad(true, raw, PadButtons.None);
        Assert.Equal(read, Step().PadAxisX);
    }

    [Fact]
    public void ARecordedFrameFedBackReadsTheSameAndSetsTheScreen()
    {
        m_world.Input.FeedPointer(true, AT);
        m_world.Input.FeedKey(Key.Right, true);
        m_world.Input.FeedPad(true, -0.4f, PadButtons.DpadLeft);
        // The feeds here and the screen values below differ from a fresh world's, so a field lost
        // on the way back would show in the comparison.
        m_world.Input.FeedFocus(false, false);
        m_world.Screen.SetResolution(600, 800);
        m_world.Screen.Dpi = 120f;
        var recorded = Step();

        var other = new World();
        other.Input.FeedKey(Key.M, true); // live input of the replaying world is ignored
        other.Input.FeedSnapshot(recorded);
        other.Step(GameTime.FIXED_DELTA);
        // Compares the whole snapshot, edges included, so the replaying world must take the
        // presses as recorded and not derive them anew.
        Assert.Equal(recorded, other.Input.Current);
        Assert.Equal((600, 800), (other.Screen.Width, other.Screen.Height));
        Assert.Equal(120f, other.Screen.Dpi);
        Assert.False(other.Input.GetKey(Key.M));
    }

    [Fact]
    public void TheWindowStartsFocusedAndFocusFollowsTheFeed()
    {
        // Read before any focus was fed, so this is the starting value.
        Assert.True(Step().Focused);
        m_world.Input.FeedFocus(false, true);
        var s = Step();
        Assert.False(s.Focused);
        Assert.True(s.Minimized);
    }
}
