/*
 * Checks how NumberUi turns a number into sprite indices and local positions, using digit elements
 * that draw through Image. A Rig builds the whole display in its constructor; a test then calls
 * SetNum or SetMark and reads the elements back. Positions are compared in local units, with cells
 * 10 wide.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

public class NumberUiTests
{
    private sealed class Rig
    {
        public readonly World World = new(1);
        public readonly SpriteList List;
        public readonly NumberUi Number;
        public readonly Node Mark;

        public Rig(int places, float width, NumberUi.Alignment align, bool withMark)
        {
            var tex = new Texture("t", 1, 1);
            // Indices 0 to 9 are the digits, and 10 is what the unused leading places receive, so
            // 42 in three places reads 10, 4, 2.
            var sprites = new Sprite?[11];
            for (int i = 0; i < 11; i++) sprites[i] = new Sprite(i.ToString(), tex, new PixelRect(0, 0, 1, 1));
            List = new SpriteList(sprites);
            World.BeginBuild();
            var node = World.CreateNode("Number");
            Number = node.AddComponent<NumberUi>();
            Number.m_width = width;
            Number.m_align = align;
            Number.m_Transform = World.CreateNode("Digits", node);
            Number.m_spd = new SpriteListDisplay[places];
            for (int i = 0; i < places; i++) Number.m_spd[i] = Element("D" + i, Number.m_Transform);
            Mark = World.CreateNode("Mark", node);
            // The non-zero y and z let the tests see that placing the mark changes x alone.
            Mark.LocalPosition = new Vector3(0f, 7f, 1f);
            Mark.LocalScale = new Vector3(20f, 1f, 1f);
            // The mark node exists either way; left unwired, it must keep its position, which
            // WithoutAMarkTheAlignmentMatchesTheWorldDisplay checks.
            if (withMark)
            {
                Number.m_markUi = Mark;
                Number.m_mark = Element("Sign", Mark);
            }
            World.EndBuild();
        }

        private SpriteListDisplay Element(string name, Node parent)
        {
            var n = World.CreateNode(name, parent);
            var e = n.AddComponent<SpriteListDisplay>();
            e.m_image = n.AddComponent<Image>();
            e.m_spriteList = List;
            return e;
        }
    }

    /// <summary>
    /// With 5000, more than three places can hold, the display shows 999 and counts three digits.
    /// Centred with a mark, the container moves 5 units per digit: 5, 10, 15.
    /// </summary>
    [Theory]
    // num → digits shown, container x, mark x (3 places, cell 10, mark scale 20, centred)
    [InlineData(7, new[] { 10, 10, 7 }, 1, 5f, -10f)]
    [InlineData(42, new[] { 10, 4, 2 }, 2, 10f, 0f)]
    [InlineData(123, new[] { 1, 2, 3 }, 3, 15f, -10f)]
    [InlineData(0, new[] { 10, 10, 0 }, 1, 5f, -10f)]
    [InlineData(5000, new[] { 9, 9, 9 }, 3, 15f, -10f)]
    public void DigitsAlignmentAndMarkInLocalUnits(int num, int[] indices, int digits, float containerX, float markX)
    {
        var rig = new Rig(3, 10f, NumberUi.Alignment.Center, withMark: true);
        rig.Number.SetNum(num);
        var shown = new int[3];
        for (int i = 0; i < 3; i++) shown[i] = rig.Number.m_spd[i].Index;
        Assert.Equal(indices, shown);
        Assert.Equal(digits, rig.Number.Digit);
        Assert.Equal(containerX, rig.Number.m_Transform!.LocalPosition.X);
        Assert.Equal(new Vector3(markX, 7f, 1f), rig.Mark.LocalPosition);
        Assert.Same(rig.List.GetSprite(indices[2]), rig.Number.m_spd[2].m_image!.Sprite);
    }

    [Theory]
    [InlineData(NumberUi.Alignment.Left, 0f)]
    [InlineData(NumberUi.Alignment.Center, 5f)]
    [InlineData(NumberUi.Alignment.Right, 10f)]
    public void WithoutAMarkTheAlignmentMatchesTheWorldDisplay(NumberUi.Alignment align, float containerX)
    {
        // Two digits of width 10 give a shift of 0, 5 or 10 from left to right alignment. With the
        // mark wired, the centred case for the same number is 10, not 5.
        var rig = new Rig(3, 10f, align, withMark: false);
        rig.Number.SetNum(42);
        Assert.Equal(containerX, rig.Number.m_Transform!.LocalPosition.X);
        Assert.Equal(new Vector3(0f, 7f, 1f), rig.Mark.LocalPosition);
        // The last of the three places sits at the container's origin, so the first is two cells
        // to its left: -2 * 10 = -20.
        Assert.Equal(new Vector3(-20f, 0f, 0f), rig.Number.m_spd[0].Node.LocalPosition);
    }

    [Fact]
    public void ImageElementsShowAndStoreIndicesLikeTheWorldOnes()
    {
        var rig = new Rig(1, 10f, NumberUi.Alignment.Left, withMark: true);
        var e = rig.Number.m_spd[0];
        // The list holds 11 sprites, so 12 is out of range: the image is emptied, yet the index
        // reads back as stored.
        e.Index = 12;
        Assert.Null(e.m_image!.Sprite);
        Assert.Equal(12, e.Index);
        rig.Number.SetMark(4);
        Assert.Same(rig.List.GetSprite(4), rig.Number.m_mark!.m_image!.Sprite);
    }
}
