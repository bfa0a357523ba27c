/*
 * Checks how GameInput turns pointer, pad and key state into press flags, a drag in inches and a
 * steering axis. Tests feed the world's input, step the world so the feed takes effect, then call
 * InputUpdate to sample it; Frame and Axis do this in that order. GameInput compares each sample
 * with the one before, so results depend on the sequence of frames and on IsActive.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Game.Tests.Player;

public class GameInputTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so a density or pointer state
    /// set by one case does not reach the next.
    /// </summary>
    private readonly World m_world = new();
    private readonly GameInput m_input;

    public GameInputTests()
    {
        m_input = new GameInput(m_world.Input, m_world.Screen, m_world.Settings);
    }

    /// <summary>Feeds the pointer, runs a frame and samples, as the main loop does at the start of its tick.</summary>
    private void Frame(bool held, float x, float y = 100f)
    {
        m_world.Input.FeedPointer(held, new Vector2(x, y));
        m_world.Step(TestWorlds.DT);
        m_input.InputUpdate();
    }

    [Fact]
    public void PressHoldAndReleaseFrames()
    {
        m_input.IsActive = true;
        Frame(false, 10f);
        Frame(true, 50f);
        Assert.True(m_input.IsTapDown);
        Assert.True(m_input.IsTap);
        Assert.Equal(Vector2.Zero, m_input.GetDelta());
        Assert.Equal(new Vector3(50f, 100f, 0f), m_input.TapDownPos);

        Frame(true, 50f);
        Assert.False(m_input.IsTapDown);
        Assert.True(m_input.IsTap);
        Assert.Equal(Vector2.Zero, m_input.GetDelta());
        Frame(true, 50f);
        Assert.Equal(Vector2.Zero, m_input.GetDelta());

        // The release comes with a move from 50 to 80, yet gives no drag, and both stored
        // positions go back to zero.
        Frame(false, 80f);
        Assert.True(m_input.IsTapUp);
        Assert.False(m_input.IsTap);
        Assert.Equal(Vector2.Zero, m_input.GetDelta());
        Assert.Equal(Vector3.Zero, m_input.TapPos);
        Assert.Equal(Vector3.Zero, m_input.TapDownPos);

        Frame(false, 80f);
        Assert.False(m_input.IsTapUp);
    }

    [Fact]
    public void PressFrameNeverJumpsFromThePreviousPosition()
    {
        m_input.IsActive = true;
        Frame(true, 10f);
        Frame(true, 20f);
        Frame(false, 20f);
        // The pointer went from 20 to 500 between touches. A press starts a new measurement, so
        // that distance is not drag; the 48 pixels after it are, and at 96 per inch they make 0.5.
        Frame(true, 500f, 900f);
        Assert.Equal(Vector2.Zero, m_input.GetDelta());
        Frame(true, 548f, 900f);
        Assert.Equal(new Vector2(0.5f, 0f), m_input.GetDelta());
    }

    /// <summary>
    /// Drag is pixels divided by density: 163 / 326 is 0.5 and 18 / 72 is 0.25. Y moves twice as
    /// far as X, so mixed-up axes would be noticed.
    /// </summary>
    [Theory]
    [InlineData(96f, 96f, 1f)]
    [InlineData(96f, -48f, -0.5f)]
    [InlineData(326f, 163f, 0.5f)]
    [InlineData(72f, 18f, 0.25f)]
    public void DragIsMeasuredInInches(float dpi, float pixels, float inches)
    {
        m_world.Screen.Dpi = dpi;
        m_input.IsActive = true;
        Frame(true, 200f, 300f);
        Frame(true, 200f + pixels, 300f + pixels * 2f);
        var d = m_input.GetDelta();
        Assert.Equal(inches, d.X, 5);
        Assert.Equal(inches * 2f, d.Y, 5);
    }

    /// <summary>
    /// Dividing by these would give an infinite, reversed or NaN drag, so the result has to be
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-10f)]
    [InlineData(float.NaN)]
    public void UnusableDensityGivesNoDrag(float dpi)
    {
        m_world.Screen.Dpi = dpi;
        m_input.IsActive = true;
        Frame(true, 200f);
        Frame(true, 300f);
        Assert.Equal(Vector2.Zero, m_input.GetDelta());
    }

    [Fact]
    public void InactiveInputFollowsThePointerAndReportsNoDrag()
    {
        Frame(true, 10f);
        Frame(true, 300f);
        Assert.False(m_input.IsTap);
        Assert.Equal(Vector2.Zero, m_input.GetDelta());
        Assert.Equal(new Vector3(300f, 100f, 0f), m_input.TapPos);
        // The previous position has caught up with the current one, which is why no distance is
        // left over when input becomes active.
        Assert.Equal(new Vector3(300f, 100f, 0f), m_input.BeforeTapPos);
    }

    [Fact]
    public void ActivatingWhileHeldMeasuresOnlyTheMotionSinceTheLastInactiveFrame()
    {
        Frame(true, 100f);
        Frame(true, 400f); // finger travelled while inactive
        m_input.IsActive = true;
        // Measured from 400, the last inactive sample, and not from 100 where the finger went
        // down: 96 pixels, one inch. The press happened while inactive, so no tap-down is
        // reported.
        Frame(true, 496f);
        Assert.False(m_input.IsTapDown);
        Assert.Equal(new Vector2(1f, 0f), m_input.GetDelta());
    }

    [Fact]
    public void ATapBetweenTwoFramesReadsAsOnePress()
    {
        m_input.IsActive = true;
        Frame(false, 10f);
        // Fed without a step, so press and release fall into the same frame. That frame reports
        // the press and the next one the release; otherwise a quick tap would be lost.
        m_world.Input.FeedPointer(true, new Vector2(40f, 40f));
        Frame(false, 40f, 40f);
        Assert.True(m_input.IsTapDown);
        Frame(false, 40f, 40f);
        Assert.True(m_input.IsTapUp);
    }

    /// <summary>
    /// Tilt up to 0.2 counts as zero and the rest is stretched to full range: (0.6 - 0.2) / 0.8 is
    /// 0.5. NaN reads as no tilt.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.19f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void TheStickHasADeadZoneAndFullTiltIsOne(float raw, float axis)
        => Assert.Equal(axis, GameInput.StickAxis(raw), 5);

    private float Axis(PadButtons pad = PadButtons.None, float stick = 0f, params Key[] keys)
    {
        m_world.Input.FeedPad(true, stick, pad);
        foreach (var k in keys) m_world.Input.FeedKey(k, true);
        m_world.Step(GameTime.FIXED_DELTA);
        // Released after the step but before sampling: this frame still sees the keys as held, and
        // they do not carry over into the next call.
        foreach (var k in keys) m_world.Input.FeedKey(k, false);
        m_input.InputUpdate();
        return m_input.GetSteerAxis();
    }

    [Fact]
    public void ThePadSteersLikeTheKeysAndNothingSteersWhileInactive()
    {
        Assert.Equal(0f, Axis(PadButtons.DpadLeft, 0f, Key.Right));
        m_input.IsActive = true;
        Assert.Equal(-1f, Axis(PadButtons.DpadLeft));
        Assert.Equal(1f, Axis(PadButtons.DpadRight));
        Assert.Equal(0.5f, Axis(stick: 0.6f), 5);
        // The d-pad wins over the stick; keys and pad add up and stay within -1..1.
        Assert.Equal(-1f, Axis(PadButtons.DpadLeft, 0.9f));
        // D-pad and key add up to 2, which is limited to 1; in the next line they are opposed and
        // cancel out.
        Assert.Equal(1f, Axis(PadButtons.DpadRight, 0f, Key.D));
        Assert.Equal(0f, Axis(PadButtons.DpadLeft, 0f, Key.Right));
        Assert.Equal(0f, Axis());
    }

    [Fact]
    public void AfterAPauseTheFirstSampleMeasuresNoJump()
    {
        m_input.IsActive = true;
        Frame(true, 100f);
        Frame(true, 110f);
        Assert.NotEqual(Vector2.Zero, m_input.GetDelta());
        // Paused frames: the main loop does not sample, the pointer moves on.
        m_world.IsPaused = true;
        for (int i = 0; i < 5; i++) { m_world.Input.FeedPointer(true, new Vector2(300f, 100f)); m_world.Step(GameTime.FIXED_DELTA); }
        m_world.IsPaused = false;
        // The last sample before the pause was at 110. The move to 300 happened while paused and
        // must not count as drag, but the 96 pixels after this frame must.
        Frame(true, 300f);
        Assert.Equal(Vector2.Zero, m_input.GetDelta());
        Frame(true, 396f);
        Assert.Equal(1f, m_input.GetDelta().X, 5);
    }
}
