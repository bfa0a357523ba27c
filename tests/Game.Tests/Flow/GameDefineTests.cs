/*
 * Pins the game's fixed rules to exact values: which costume grade a level earns, how a stage
 * width splits around zero, what the MAX enum members and grade borders hold, and how far a layer
 * change reaches down a node tree.
 */
using Strut.Engine;

namespace Strut.Game.Tests.Flow;

public class GameDefineTests
{
    /// <summary>
    /// A border counts as reached at equality: 3 gives Second, while 2.9999998, just below it,
    /// stays First. NaN fails every ordered comparison and has to land in First, as negative levels
    /// do.
    /// </summary>
    [Theory]
    [InlineData(0f, EvoType.First)]
    [InlineData(2.99f, EvoType.First)]
    [InlineData(2.9999998f, EvoType.First)]
    [InlineData(3f, EvoType.Second)]
    [InlineData(3.0000002f, EvoType.Second)]
    [InlineData(5.99f, EvoType.Second)]
    [InlineData(5.9999995f, EvoType.Second)]
    [InlineData(6f, EvoType.Third)]
    [InlineData(100f, EvoType.Third)]
    [InlineData(-1f, EvoType.First)]
    [InlineData(-0.0001f, EvoType.First)]
    [InlineData(float.NaN, EvoType.First)]
    [InlineData(float.PositiveInfinity, EvoType.Third)]
    [InlineData(float.NegativeInfinity, EvoType.First)]
    public void LevelConvertsToTheGradeWhoseBorderItHasReached(float level, EvoType expected)
        => Assert.Equal(expected, GameUtil.GetConvertEvoType(level));

    /// <summary>
    /// Left is minus half the width and Right is plus half, so 3 gives -1.5 and 1.5. These halves
    /// are exact in binary, so the comparison needs no tolerance.
    /// </summary>
    [Theory]
    [InlineData(4f, -2f, 2f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, -5f, 5f)]
    [InlineData(3f, -1.5f, 1.5f)]
    public void StageWidthIsCentredOnZero(float width, float left, float right)
    {
        var w = new StageWidth(width);
        Assert.Equal(width, w.Width);
        Assert.Equal(left, w.Left);
        Assert.Equal(right, w.Right);
    }

    [Fact]
    public void MaxMembersCountTheMembersBeforeThem()
    {
        // MAX works as a count only while it stays last and the numbering runs from zero without
        // gaps.
        Assert.Equal(3, (int)CostumeParts.MAX);
        Assert.Equal(3, (int)EvoType.MAX);
        Assert.Equal(2, (int)MotionType.MAX);
        Assert.Equal(5, (int)VirtualCameraType.MAX);
        // One border per grade: a new EvoType member needs its own entry here.
        Assert.Equal((int)EvoType.MAX, GameDefine.COSTUME_EVO_BORDERS.Length);
        Assert.Equal(new[] { 0, 3, 6 }, GameDefine.COSTUME_EVO_BORDERS);
        Assert.Equal(GameDefine.EVO_LEVEL_MAX, GameDefine.COSTUME_EVO_BORDERS[^1]);
    }

    [Fact]
    public void LayerIsSetOnTheNodeAndEveryDescendant()
    {
        var w = new World();
        var root = w.CreateNode("root");
        var a = w.CreateNode("a", root);
        var b = w.CreateNode("b", a);
        var c = w.CreateNode("c", root);
        // A sibling tree outside root shows that the change does not leak beyond the descendants.
        var outside = w.CreateNode("outside");
        root.SetLayerRecursively(7);
        Assert.All(new[] { root, a, b, c }, n => Assert.Equal(7, n.Layer));
        Assert.Equal(0, outside.Layer);
    }
}
