/*
 * Checks a number display that splits an integer over a row of digit sprites, blanks leading
 * places, and shifts the row for left, centre or right alignment. Most tests build a Rig, which
 * wires a number node, a digit container, the places and an optional mark in a fresh world, then
 * call SetNum and read back indices, sprites and positions. Two tests at the end drive a single
 * place directly through its Index, and another covers the bounds of the sprite list lookup. The
 * creation test builds its own template instead, because there the number must appear without a
 * SetNum call.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Game.Tests.Presentation;

public class SpriteNumberTests
{
    /// <summary>A number display with n places of width w, digit sprites named by index (0..9, 10 blank).</summary>
    private sealed class Rig
    {
        public readonly World World = new(1);
        public readonly SpriteList List;
        public readonly NumberUiSpriteRenderer Number;
        public readonly SpriteListDisplaySpriteRenderer[] Places;
        public readonly Node? Mark;

        /// <summary>
        /// The defaults give a plain display: no mark, unit scale and 11 sprites, so that index 10
        /// has a blank sprite of its own. Passing 10 sprites leaves index 10 outside the list.
        /// </summary>
        public Rig(int places, float width, NumberUiSpriteRenderer.Alignment align, bool withMark = false, float nodeScaleX = 1f, int spriteCount = 11)
        {
            var tex = new Texture("t", 4, 4);
            var sprites = new Sprite?[spriteCount];
            // Each index gets its own Sprite object, so Assert.Same can tell which index a
            // renderer is showing.
            for (int i = 0; i < spriteCount; i++) sprites[i] = new Sprite(i.ToString(), tex, new PixelRect(0, 0, 1, 1));
            List = new SpriteList(sprites);

            var node = World.CreateNode("Number");
            node.LocalScale = new Vector3(nodeScaleX, 1f, 1f);
            // The node stands off the origin so that local and world positions differ; a mix-up of
            // the two would show in the mark tests.
            node.LocalPosition = new Vector3(3f, 1f, 2f);
            World.BeginBuild();
            Number = node.AddComponent<NumberUiSpriteRenderer>();
            Number.m_width = width;
            Number.m_align = align;
            var container = World.CreateNode("Digits", node);
            Number.m_Transform = container;
            Places = new SpriteListDisplaySpriteRenderer[places];
            // Index 0 is the highest place and the last index is the ones digit, the same order as
            // the expected arrays in Numbers.
            for (int i = 0; i < places; i++) Places[i] = MakeElement("D" + i, container);
            Number.m_spd = Places;
            if (withMark)
            {
                // The mark hangs under the number node and not under the digit container, so
                // moving the container does not carry it along; the display has to place it
                // itself.
                Mark = World.CreateNode("Mark", node);
                Mark.LocalPosition = new Vector3(0f, 0.3f, -0.1f);
                Number.m_markUi = Mark;
                Number.m_mark = MakeElement("Sign", Mark);
            }
            World.EndBuild();
        }

        private SpriteListDisplaySpriteRenderer MakeElement(string name, Node parent)
        {
            var n = World.CreateNode(name, parent);
            var e = n.AddComponent<SpriteListDisplaySpriteRenderer>();
            e.m_spriteRenderer = n.AddComponent<SpriteRenderer>();
            e.m_spriteList = List;
            return e;
        }

        /// <summary>
        /// Reads the stored index of each place, highest first. A stored index does not prove that
        /// a sprite is shown, so tests that care also look at the renderer.
        /// </summary>
        public int[] Indices()
        {
            var r = new int[Places.Length];
            for (int i = 0; i < r.Length; i++) r[i] = Places[i].Index;
            return r;
        }
    }

    /// <summary>
    /// Numbers are clamped to what the places can hold: below zero becomes 0, and 123 in two places
    /// becomes 99. Zero still counts as one digit. Without a mark the container sits at a * (digits
    /// - 1) * width, with a = 0, 0.5 or 1 for left, centre or right: 42 centred gives 0.5 * 1 * 1 =
    /// 0.5. The row with ten places guards the clamp against overflow, since ten nines do not fit
    /// in an int.
    /// </summary>
    public static IEnumerable<object[]> Numbers() => new[]
    {
        // places, align, num → indices (highest place first), digit count, container x (width 1), stored num
        new object[] { 2, NumberUiSpriteRenderer.Alignment.Center, 7, new[] { 10, 7 }, 1, 0f, 7 },
        new object[] { 2, NumberUiSpriteRenderer.Alignment.Center, 42, new[] { 4, 2 }, 2, 0.5f, 42 },
        new object[] { 2, NumberUiSpriteRenderer.Alignment.Center, 0, new[] { 10, 0 }, 1, 0f, 0 },
        new object[] { 2, NumberUiSpriteRenderer.Alignment.Center, 123, new[] { 9, 9 }, 2, 0.5f, 99 },
        new object[] { 2, NumberUiSpriteRenderer.Alignment.Center, -5, new[] { 10, 0 }, 1, 0f, 0 },
        new object[] { 3, NumberUiSpriteRenderer.Alignment.Left, 42, new[] { 10, 4, 2 }, 2, 0f, 42 },
        new object[] { 3, NumberUiSpriteRenderer.Alignment.Right, 42, new[] { 10, 4, 2 }, 2, 1f, 42 },
        new object[] { 3, NumberUiSpriteRenderer.Alignment.Right, 305, new[] { 3, 0, 5 }, 3, 2f, 305 },
        new object[] { 3, NumberUiSpriteRenderer.Alignment.Center, 100, new[] { 1, 0, 0 }, 3, 1f, 100 },
        new object[] { 3, NumberUiSpriteRenderer.Alignment.Left, 1000, new[] { 9, 9, 9 }, 3, 0f, 999 },
        new object[] { 1, NumberUiSpriteRenderer.Alignment.Center, 10, new[] { 9 }, 1, 0f, 9 },
        new object[] { 10, NumberUiSpriteRenderer.Alignment.Left, int.MaxValue, new[] { 2, 1, 4, 7, 4, 8, 3, 6, 4, 7 }, 10, 0f, int.MaxValue },
        new object[] { 2, NumberUiSpriteRenderer.Alignment.Left, int.MinValue, new[] { 10, 0 }, 1, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void DigitsBlanksAndAlignment(int places, NumberUiSpriteRenderer.Alignment align, int num, int[] indices, int digits, float containerX, int stored)
    {
        var rig = new Rig(places, 1f, align);
        rig.Number.SetNum(num);

        Assert.Equal(indices, rig.Indices());
        Assert.Equal(digits, rig.Number.Digit);
        Assert.Equal(stored, rig.Number.Num);
        Assert.Equal(new Vector3(containerX, 0f, 0f), rig.Number.m_Transform!.LocalPosition);
        for (int i = 0; i < places; i++)
        {
            // Places run towards -x from the ones digit, one cell each.
            Assert.Equal(new Vector3(-(places - 1 - i), 0f, 0f), rig.Places[i].Node.LocalPosition);
            Assert.Same(rig.List.GetSprite(indices[i]), rig.Places[i].m_spriteRenderer!.Sprite);
        }
    }

    /// <summary>
    /// A width other than 1 shows that both the spacing and the shift are multiplied by it: 0.5 *
    /// (2 - 1) * 0.25 = 0.125 for the container, and one cell of -0.25 for the tens place.
    /// </summary>
    [Fact]
    public void CellWidthScalesPlacesAndAlignment()
    {
        var rig = new Rig(2, 0.25f, NumberUiSpriteRenderer.Alignment.Center);
        rig.Number.SetNum(42);
        Assert.Equal(new Vector3(0.125f, 0f, 0f), rig.Number.m_Transform!.LocalPosition);
        Assert.Equal(new Vector3(-0.25f, 0f, 0f), rig.Places[0].Node.LocalPosition);
        Assert.Equal(0.25f, rig.Number.Width);
    }

    /// <summary>
    /// The second scale shows that one cell is measured in the number node's own space: at scale 2
    /// the mark stands 2 world units before the leading digit.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void MarkStandsOneCellBeforeTheLeadingDigit(float nodeScaleX)
    {
        var rig = new Rig(2, 1f, NumberUiSpriteRenderer.Alignment.Center, withMark: true, nodeScaleX: nodeScaleX);
        // Taken before SetNum because the update may move the mark along x only; its height and
        // depth belong to the scene.
        var markBefore = rig.Mark!.Position;
        rig.Number.SetNum(7);

        float ones = rig.Places[1].Node.Position.X;
        Assert.True(MathEx.Approximately(ones - 1f * nodeScaleX, rig.Mark.Position.X));
        Assert.Equal(markBefore.Y, rig.Mark.Position.Y, 5);
        Assert.Equal(markBefore.Z, rig.Mark.Position.Z, 5);
        // With a mark the alignment covers mark and digits: s = 0, so the container is at a * digits * w.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), rig.Number.m_Transform!.LocalPosition);

        // A second digit moves the mark one cell further out. The container goes to 0.5 * 2 = 1,
        // so in local x the tens digit is at 0 and the mark at -1, with the whole group centred on
        // 0.
        rig.Number.SetNum(42);
        float tens = rig.Places[0].Node.Position.X;
        Assert.True(MathEx.Approximately(tens - 1f * nodeScaleX, rig.Mark.Position.X));
    }

    /// <summary>
    /// For 42 the container is at 1 * 2 * 1 = 2, which puts the ones digit at 2, the tens at 1 and
    /// the mark at 0. The unused third place does not count.
    /// </summary>
    [Fact]
    public void RightAlignmentWithAMarkPutsTheMarkAtZero()
    {
        var rig = new Rig(3, 1f, NumberUiSpriteRenderer.Alignment.Right, withMark: true);
        rig.Number.SetNum(42);
        Assert.InRange(rig.Number.Node.InverseTransformPoint(rig.Mark!.Position).X, -1e-5f, 1e-5f);
    }

    /// <summary>
    /// SetNum places the mark but must leave its index alone, so a chosen sign outlives later
    /// number changes.
    /// </summary>
    [Fact]
    public void MarksAreChosenOnlyThroughSetMark()
    {
        var rig = new Rig(2, 1f, NumberUiSpriteRenderer.Alignment.Left, withMark: true);
        rig.Number.SetNum(5);
        Assert.Equal(0, rig.Number.m_mark!.Index);
        rig.Number.SetMark(3);
        Assert.Equal(3, rig.Number.m_mark.Index);
        Assert.Same(rig.List.GetSprite(3), rig.Number.m_mark.m_spriteRenderer!.Sprite);
        rig.Number.SetNum(6);
        Assert.Equal(3, rig.Number.m_mark.Index);
    }

    /// <summary>
    /// Blank places still store index 10, which a list of ten sprites does not hold, so the lookup
    /// gives null and the renderer is emptied.
    /// </summary>
    [Fact]
    public void AListOfTenSpritesShowsNothingInBlankPlaces()
    {
        var rig = new Rig(3, 1f, NumberUiSpriteRenderer.Alignment.Left, spriteCount: 10);
        rig.Number.SetNum(8);
        Assert.Null(rig.Places[0].m_spriteRenderer!.Sprite);
        Assert.Null(rig.Places[1].m_spriteRenderer!.Sprite);
        Assert.Equal(10, rig.Places[0].Index);
        Assert.Same(rig.List.GetSprite(8), rig.Places[2].m_spriteRenderer!.Sprite);
    }

    /// <summary>
    /// Going from 305 to 4 must blank the two places used before, and repeated updates must set the
    /// container's position rather than add to it.
    /// </summary>
    [Fact]
    public void UpdateCanRunAnyNumberOfTimes()
    {
        var rig = new Rig(3, 1f, NumberUiSpriteRenderer.Alignment.Center);
        rig.Number.SetNum(305);
        rig.Number.SetNum(4);
        rig.Number.NumUpdate();
        rig.Number.NumUpdate();
        Assert.Equal(new[] { 10, 10, 4 }, rig.Indices());
        Assert.Equal(1, rig.Number.Digit);
        Assert.Equal(Vector3.Zero, rig.Number.m_Transform!.LocalPosition);
    }

    /// <summary>
    /// The number comes from m_num alone, so instantiating the template has to run the update by
    /// itself. No container or mark is assigned here, and the update must cope with that.
    /// </summary>
    [Fact]
    public void DisplayShowsTheDesignerNumberAtCreation()
    {
        var world = new World(1);
        var list = new SpriteList(new Sprite?[11]);
        var tex = new Texture("t", 1, 1);
        for (int i = 0; i < 11; i++) list.m_Sprites![i] = new Sprite(i.ToString(), tex, new PixelRect(0, 0, 1, 1));
        var template = world.CreateTemplate("N");
        var number = template.AddComponent<NumberUiSpriteRenderer>();
        number.m_num = 31;
        number.m_width = 1f;
        var d0 = world.CreateNode("D0", template).AddComponent<SpriteListDisplaySpriteRenderer>();
        var d1 = world.CreateNode("D1", template).AddComponent<SpriteListDisplaySpriteRenderer>();
        foreach (var d in new[] { d0, d1 })
        {
            d.m_spriteRenderer = d.Node.AddComponent<SpriteRenderer>();
            d.m_spriteList = list;
        }
        // Highest place first, so 31 puts sprite 3 on d0 and sprite 1 on d1.
        number.m_spd = new[] { d0, d1 };

        var copy = world.Instantiate(template).GetComponent<NumberUiSpriteRenderer>()!;
        Assert.Equal(2, copy.Digit);
        Assert.Same(list.GetSprite(3), copy.m_spd[0].m_spriteRenderer!.Sprite);
        Assert.Same(list.GetSprite(1), copy.m_spd[1].m_spriteRenderer!.Sprite);
    }

    /// <summary>
    /// The list holds 11 sprites, so 10 is the last valid index and 11 the first one past the end.
    /// The index is kept as given, not clamped.
    /// </summary>
    [Fact]
    public void IndexOutsideTheListShowsNoSpriteButIsStored()
    {
        var rig = new Rig(1, 1f, NumberUiSpriteRenderer.Alignment.Left);
        var e = rig.Places[0];
        e.Index = 4;
        Assert.NotNull(e.m_spriteRenderer!.Sprite);
        e.Index = 11;
        Assert.Null(e.m_spriteRenderer.Sprite);
        Assert.Equal(11, e.Index);
        e.Index = -1;
        Assert.Null(e.m_spriteRenderer.Sprite);
        Assert.Equal(-1, e.Index);
    }

    /// <summary>
    /// SetSpriteList alone does not redraw. Setting the same index 2 again must do so, which means
    /// the Index setter cannot skip equal values.
    /// </summary>
    [Fact]
    public void NewSpriteListShowsOnlyAtTheNextIndexSet()
    {
        var rig = new Rig(1, 1f, NumberUiSpriteRenderer.Alignment.Left);
        var e = rig.Places[0];
        e.Index = 2;
        var old = e.m_spriteRenderer!.Sprite;
        var tex = new Texture("other", 1, 1);
        var other = new SpriteList(new Sprite?[] { new("a", tex, new PixelRect(0, 0, 1, 1)), new("b", tex, new PixelRect(0, 0, 1, 1)), new("c", tex, new PixelRect(0, 0, 1, 1)) });
        e.SetSpriteList(other);
        Assert.Same(old, e.m_spriteRenderer.Sprite);
        e.Index = 2;
        Assert.Same(other.GetSprite(2), e.m_spriteRenderer.Sprite);
    }

    /// <summary>
    /// Three sprites make 0 to 2 valid; the rows test both edges and the first index beyond each. A
    /// list made without sprites has length 0 and also answers with null.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void SpriteListLookupIsBounded(int index, bool found)
    {
        var tex = new Texture("t", 1, 1);
        var list = new SpriteList(new Sprite?[] { new("a", tex, new PixelRect(0, 0, 1, 1)), new("b", tex, new PixelRect(0, 0, 1, 1)), new("c", tex, new PixelRect(0, 0, 1, 1)) });
        Assert.Equal(3, list.Length);
        Assert.Equal(found, list.GetSprite(index) != null);
        Assert.Equal(0, new SpriteList().Length);
        Assert.Null(new SpriteList().GetSprite(0));
    }

    /// <summary>
    /// With no places the largest number that fits is 0, so 5 is stored as 0. The digit count is 0
    /// here, unlike the single digit that zero takes when there is a place for it.
    /// </summary>
    [Fact]
    public void ADisplayWithoutPlacesUpdatesWithoutFailing()
    {
        var rig = new Rig(0, 1f, NumberUiSpriteRenderer.Alignment.Center, withMark: true);
        rig.Number.SetNum(5);
        Assert.Equal(0, rig.Number.Digit);
        Assert.Equal(0, rig.Number.Num);
    }
}
