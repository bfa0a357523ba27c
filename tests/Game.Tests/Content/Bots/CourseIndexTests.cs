/*
 * Compares the answers of CourseIndex, the money or thorns between two depths, with plain walks
 * over the stage's lists. AssertWindowsHoldEveryMoney slides a window along the course and
 * MoneyByWalk supplies the indices it must hold, both on a fresh course and after money has been
 * knocked loose. Other tests hold SortByZ against a LINQ sort, and an index kept up during
 * creation against one made at the end. After the stage changes, Refresh or Prepare has to run
 * before the index is asked.
 */
using System.Numerics;
using CsCheck;
using Strut.Content;
using Strut.Content.Bots;
using static Strut.Testing.GameHarness;

namespace Strut.Game.Tests.Content.Bots;

/// <summary>The pilot's index of a built course: every money and thorn a window asks for, wherever it lies now.</summary>
public class CourseIndexTests
{
    /// <summary>
    /// Runs until the title waits, by which time the chosen stage can be found in the world. The
    /// caller owns the harness and disposes it.
    /// </summary>
    private static GameHarness AtTitle(int stage)
    {
        var play = GameHarness.Boot(new LaunchOptions { Stage = stage });
        play.RunUntilTrace(e => Is(e, "main_state") && Text(e, "state") == "TitleWait", 2000);
        return play;
    }

    /// <summary>Every money (index) lying between two depths now, by walking the whole list.</summary>
    private static List<int> MoneyByWalk(Stage stage, float from, float to)
    {
        var all = new List<int>();
        for (int i = 0; i < stage.CreateMoneyList.Count; i++)
        {
            // Reads the position as it is now, so money that has moved counts where it lies. Both
            // ends belong to the window.
            float z = stage.CreateMoneyList[i].MyTransform.Position.Z;
            if (z >= from && z <= to) all.Add(i);
        }
        return all;
    }

    private static void AssertWindowsHoldEveryMoney(CourseIndex index, Stage stage)
    {
        var got = new List<int>();
        // Windows are 12 long and start 7.5 apart, so they overlap: the first is -10 to 2, the
        // next -2.5 to 9.5, and no depth falls between them.
        for (float from = -10f; from < 400f; from += 7.5f)
        {
            float to = from + 12f;
            index.MoneyBetween(from, to, got);
            Assert.Equal(got.OrderBy(i => i), got); // list order
            // The check goes one way: the index may return extra money but must miss none. A walk
            // of {3, 4} accepts {3, 4, 5} and rejects {3, 5}.
            Assert.Empty(MoneyByWalk(stage, from, to).Except(got));
        }
    }

    [Fact]
    public void WindowsHoldEveryMoneyAndThornBetweenTheirDepthsInListOrder()
    {
        using var play = AtTitle(5);
        var stage = play.W.FindFirst<Stage>()!;
        var index = new CourseIndex();
        index.Refresh(stage, play.Player, 0f, 0f);
        AssertWindowsHoldEveryMoney(index, stage);
        var got = new List<int>();
        var thorns = stage.CreateThornsList;
        // Without a thorn the loop below would pass without checking anything.
        Assert.NotEmpty(thorns);
        for (int i = 0; i < thorns.Count; i++)
        {
            float z = thorns[i].MyTransform.Position.Z;
            index.ThornsBetween(z - 0.1f, z + 0.1f, got);
            Assert.Contains(i, got);
        }
    }

    [Theory]
    [InlineData(false)] // the drop comes a frame after the pick: the chain shows the money
    [InlineData(true)]  // picked and dropped within one frame: the thorn that went off shows it
    public void MoneyKnockedLooseIsFoundWhereItLandsNow(bool sameFrame)
    {
        using var play = AtTitle(5);
        var stage = play.W.FindFirst<Stage>()!;
        var player = play.Player;
        var index = new CourseIndex();
        index.Refresh(stage, player, 0f, 0f);
        var money = stage.CreateMoneyList;
        // These are the first three of the list, so i in the last loop is both the place in this
        // array and the index the window must return.
        var picked = new[] { money[0], money[1], money[2] };
        foreach (var m in picked) m.OnHitAction(player);
        if (!sameFrame)
        {
            play.Step();
            // This refresh falls between pick and drop, so the index sees the money while it is
            // held. The other case gives it no such look.
            index.Refresh(stage, player, player.MyTransform.Position.Z, 3f);
        }
        player.OnDropMoney(null);
        if (sameFrame)
        {
            // She touches a thorn, which goes off.
            var thorn = stage.CreateThornsList[0];
            // Puts the player on the thorn, so that the hit comes from the world's own step and
            // not from a direct call.
            player.MyTransform.Position = thorn.MyTransform.Position;
            play.Step();
            Assert.True(thorn.IsHitted);
        }
        play.Steps(120); // the flight ends
        Assert.All(picked, m => Assert.False(m.IsDropping));
        index.Refresh(stage, player, player.MyTransform.Position.Z, 0f);
        AssertWindowsHoldEveryMoney(index, stage);
        var got = new List<int>();
        for (int i = 0; i < picked.Length; i++)
        {
            float z = picked[i].MyTransform.Position.Z;
            // A window of no length, from z to z, still has to find the money, because both ends
            // are included.
            index.MoneyBetween(z, z, got);
            Assert.Contains(i, got);
        }
    }

    // Few distinct depths, so that ties are common; both zeros, both infinities and the far mark.
    private static readonly float[] s_depths = { -7.5f, -1f, -0f, 0f, 1e-30f, 0.25f, 3f, 3.0000002f, 512f, float.NegativeInfinity, float.PositiveInfinity, float.MaxValue, -float.MaxValue };

    [Fact]
    public void DepthsSortAsTheirNumbersWithEqualDepthsInListOrder()
    {
        // Tries arrays of 0 to 300 depths drawn from the few above, so the empty array and long
        // runs of ties both come up.
        Gen.Int[0, s_depths.Length - 1].Array[0, 300].Sample(picks =>
        {
            var z = picks.Select(p => s_depths[p]).ToArray();
            var order = Enumerable.Range(0, z.Length).ToArray();
            CourseIndex.SortByZ(order, z);
            // Comparison treats -0 and 0 as equal, so they must stay in index order and not be
            // split by their sign bit.
            var expected = Enumerable.Range(0, z.Length).OrderBy(i => z[i]).ThenBy(i => i).ToArray();
            Assert.Equal(expected, order);
        });
    }

    [Fact]
    public void APlaceOrderAlreadyShuffledIsSortedByTheDepthsOfItsPlaces()
    {
        var z = new[] { 2f, -1f, 2f, 0f, -0f };
        var order = new[] { 4, 2, 0, 3, 1 };
        CourseIndex.SortByZ(order, z);
        // Place 1 has -1; places 3 and 4 have 0 and -0, a tie; places 0 and 2 both have 2. Ties go
        // by place number, not by their order in the shuffled input, where 4 stood before 3.
        Assert.Equal(new[] { 1, 3, 4, 0, 2 }, order);
    }

    [Fact]
    public void AnIndexKeptAsTheCourseGrowsAShareAFrameIsTheIndexOfTheWholeCourse()
    {
        var w = Strut.Game.Tests.Course.CourseKit.NewWorld();
        var stage = Strut.Game.Tests.Course.CourseKit.NewStage(w);
        // Out of order along z, with many money at equal z.
        var rows = Enumerable.Range(0, 3000)
            .Select(i => Strut.Game.Tests.Course.CourseKit.Row(StageObjectType.Money, 1f + (i * 7919 % 300) * 0.05f, (i % 3) / 2f)).ToList();
        var grown = new CourseIndex();
        // False means that the course is not finished yet. The 3000 rows share 300 depths, ten
        // rows to each, and i = 1, 2, 3 give 6.95, 12.9 and 3.85, so the rows are far from sorted.
        Assert.False(stage.BeginCreate(null, rows, 1500));
        int frames = 0;
        while (stage.IsCreating)
        {
            // Prepare runs while the list is still partial, before the next share is made, so the
            // index has to take in later money without losing its order.
            grown.Prepare(stage);
            w.Step(Strut.Engine.GameTime.FIXED_DELTA);
            stage.ContinueCreate();
            Assert.True(++frames < 1000);
        }
        // If creation ended within a few frames, the index would hardly have grown in shares and
        // the comparison would show little.
        Assert.True(frames > 3);
        // Takes in the last share, which was created after the final Prepare inside the loop.
        grown.Prepare(stage);
        var whole = new CourseIndex();
        whole.Prepare(stage);
        List<int> a = new(), b = new();
        for (float from = -5f; from < 400f; from += 2.5f)
        {
            grown.MoneyBetween(from, from + 4f, a);
            whole.MoneyBetween(from, from + 4f, b);
            // Stricter than the window check above: the same indices in the same order, including
            // any extra money.
            Assert.Equal(b, a);
        }
        grown.MoneyBetween(float.NegativeInfinity, float.PositiveInfinity, a);
        // A window without limits must return each index once, from 0 to Count - 1.
        Assert.Equal(Enumerable.Range(0, stage.CreateMoneyList.Count), a);
    }
}
