using System.Numerics;
using Strut.Content;
using Strut.Content.Bots;
using static Strut.Testing.GameHarness;

namespace Strut.Game.Tests.Content.Bots;

/// <summary>The pilot's index of a built course: every money and thorn a window asks for, wherever it lies now.</summary>
public class CourseIndexTests
{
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
            float z = stage.CreateMoneyList[i].MyTransform.Position.Z;
            if (z >= from && z <= to) all.Add(i);
        }
        return all;
    }

    private static void AssertWindowsHoldEveryMoney(CourseIndex index, Stage stage)
    {
        var got = new List<int>();
        for (float from = -10f; from < 400f; from += 7.5f)
        {
            float to = from + 12f;
            index.MoneyBetween(from, to, got);
            Assert.Equal(got.OrderBy(i => i), got); // list order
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
        var picked = new[] { money[0], money[1], money[2] };
        foreach (var m in picked) m.OnHitAction(player);
        if (!sameFrame)
        {
            play.Step();
            index.Refresh(stage, player, player.MyTransform.Position.Z, 3f);
        }
        player.OnDropMoney(null);
        if (sameFrame)
        {
            // She touches a thorn, which goes off.
            var thorn = stage.CreateThornsList[0];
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
            index.MoneyBetween(z, z, got);
            Assert.Contains(i, got);
        }
    }
}
