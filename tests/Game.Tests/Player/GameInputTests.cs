using System.Numerics;
using Strut.Engine;

namespace Strut.Game.Tests.Player;

public class GameInputTests
{
    private readonly World m_world = new();
    private readonly GameInput m_input;

    public GameInputTests()
    {
        m_input = new GameInput(m_world.Input, m_world.Screen);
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
        Frame(true, 500f, 900f);
        Assert.Equal(Vector2.Zero, m_input.GetDelta());
        Frame(true, 548f, 900f);
        Assert.Equal(new Vector2(0.5f, 0f), m_input.GetDelta());
    }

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
        Assert.Equal(new Vector3(300f, 100f, 0f), m_input.BeforeTapPos);
    }

    [Fact]
    public void ActivatingWhileHeldMeasuresOnlyTheMotionSinceTheLastInactiveFrame()
    {
        Frame(true, 100f);
        Frame(true, 400f); // finger travelled while inactive
        m_input.IsActive = true;
        Frame(true, 496f);
        Assert.False(m_input.IsTapDown);
        Assert.Equal(new Vector2(1f, 0f), m_input.GetDelta());
    }

    [Fact]
    public void ATapBetweenTwoFramesReadsAsOnePress()
    {
        m_input.IsActive = true;
        Frame(false, 10f);
        m_world.Input.FeedPointer(true, new Vector2(40f, 40f));
        Frame(false, 40f, 40f);
        Assert.True(m_input.IsTapDown);
        Frame(false, 40f, 40f);
        Assert.True(m_input.IsTapUp);
    }
}
