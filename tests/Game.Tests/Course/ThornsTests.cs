/*
 * Checks what a Thorns obstacle does to the money a player carries: which pieces drop, that a hit
 * thorn stays spent until it is armed again, and what the trace records. Scene builds a world with
 * a carried chain and a thorn parked out of reach. Each test then moves the thorn onto its target
 * and steps the world, because contact is only worked out during a step. The results are read from
 * the thorn's IsHitted flag, the player's HaveMoneyList and the captured trace lines.
 */
using System.Numerics;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Course;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

public class ThornsTests
{
    /// <summary>
    /// Puts money in the player's hands by calling OnHitAction on each piece, so no pickup has to
    /// be staged through contact. With carried at 0 the loop does nothing and the player starts
    /// empty-handed.
    /// </summary>
    private static (World w, Player player, Money[] chain, Thorns thorns) Scene(int carried, PlayerParam? param = null)
    {
        var w = NewWorld();
        var player = NewGirl(w, param);
        var course = w.CreateNode("Course");
        var stageParam = new StageParam();
        stageParam.SetStageWidth(10f);
        var template = MoneyTemplate(w, null, stageParam);
        var chain = new Money[carried];
        for (int i = 0; i < carried; i++)
        {
            chain[i] = w.Instantiate(template.Node, course).GetComponent<Money>()!;
            chain[i].Initialize();
            chain[i].SetPosition(new Vector3(3, 0, 50 + i));
            chain[i].OnHitAction(player);
        }
        var thorns = w.Instantiate(ThornsTemplate(w).Node, course).GetComponent<Thorns>()!;
        thorns.Initialize();
        // Parked well beyond the pieces' starting places (z 50 to 54 for five), so the settling
        // steps below cannot spend the thorn before a test uses it.
        thorns.SetPosition(new Vector3(0, 0, 200));
        w.Steps(2); // the chain settles one interval apart ahead of the pivot
        return (w, player, chain, thorns);
    }

    [Fact]
    public void AThornBrushedByTheThirdCarriedMoneyDropsItAndThoseAheadOnce()
    {
        var (w, player, _, thorns) = Scene(5, ParamFrom<PlayerParam>("{\"m_isDropAllMoney\":false}"));
        // A copy is needed because the hit shortens HaveMoneyList. With five carried and the thorn
        // at index 2, pieces 0 and 1 stay while 2, 3 and 4 drop.
        var list = player.HaveMoneyList.ToArray();
        thorns.SetPosition(new Vector3(0, 0, list[2].Node.Position.Z));
        w.Steps(1);

        Assert.True(thorns.IsHitted);
        Assert.False(thorns.m_myCollider!.IsTrigger);
        Assert.Equal(new[] { list[0], list[1] }, player.HaveMoneyList);
        Assert.True(list[2].IsDropping && list[3].IsDropping && list[4].IsDropping);

        // Taking the thorn away for a step and bringing it back makes a fresh contact with a piece
        // still carried. The count stays at 2 because the thorn is already spent.
        thorns.SetPosition(new Vector3(0, 0, 300));
        w.Steps(1);
        thorns.SetPosition(new Vector3(0, 0, list[1].Node.Position.Z));
        w.Steps(1);
        Assert.Equal(2, player.HaveMoneyList.Count);
    }

    [Fact]
    public void AThornTouchedByTheGirlHerselfDropsEverything()
    {
        var (w, player, chain, thorns) = Scene(3, ParamFrom<PlayerParam>("{\"m_isDropAllMoney\":false}"));
        // The chain runs ahead of the pivot, so a thorn slightly behind it meets the girl and no
        // carried piece. All three drop even though m_isDropAllMoney is false.
        thorns.SetPosition(new Vector3(0, 0, -0.4f));
        w.Steps(1);
        Assert.True(thorns.IsHitted);
        Assert.Empty(player.HaveMoneyList);
        Assert.All(chain, m => Assert.True(m.IsDropping));
    }

    [Fact]
    public void AThornTouchedWithNothingCarriedIsSpentAndLyingMoneyNeverSetsOneOff()
    {
        var (w, player, _, thorns) = Scene(0);
        var course = thorns.Node.Parent!;
        var lying = w.Instantiate(MoneyTemplate(w).Node, course).GetComponent<Money>()!;
        lying.Initialize();
        // The same spot where Scene parked the thorn, so the two overlap; money that nobody
        // carries must leave it armed.
        lying.SetPosition(new Vector3(0, 0, 200));
        w.Steps(1);
        Assert.False(thorns.IsHitted);

        thorns.SetPosition(new Vector3(0, 0, 0));
        w.Steps(1);
        Assert.True(thorns.IsHitted);
        Assert.Empty(player.HaveMoneyList);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void EveryHitIsTracedWithTheThornsRowAndWhereTheGirlWasAlsoWithNothingToDrop(int carried, int dropped)
    {
        var (w, player, _, thorns) = Scene(carried);
        thorns.RowId = 42;
        // Capturing starts after the setup, and RowId is set before the contact, so the hit's
        // lines carry row 42.
        w.Trace.Capture();
        thorns.SetPosition(new Vector3(0, 0, 0));
        w.Steps(1);

        var hit = Assert.Single(w.Trace.Captured!, l => l.Contains("\"event\":\"thorn_hit\""));
        Assert.Contains($"\"row\":42,", hit);
        Assert.Contains($"\"dropped\":{dropped}", hit);
        Assert.Equal(player.MyTransform.Position.Z, float.Parse(Strut.Testing.GameHarness.FieldOfNumber(hit, "z"), System.Globalization.CultureInfo.InvariantCulture), 3);
        var drops = w.Trace.Captured!.Where(l => l.Contains("\"event\":\"money_dropped\"")).ToList();
        // A hit with nothing to lose still writes thorn_hit but no money_dropped line. With three
        // carried there is one money_dropped line with count 3, not one for each piece.
        if (dropped == 0) Assert.Empty(drops);
        else Assert.Contains($"\"count\":{dropped},\"row\":42,", Assert.Single(drops));
    }

    [Fact]
    public void InitializeArmsTheThornAgain()
    {
        var (w, _, _, thorns) = Scene(0);
        thorns.SetPosition(Vector3.Zero);
        w.Steps(1);
        // The step above spent the thorn; Initialize must both clear IsHitted and turn the
        // collider back into a trigger, which a hit switches off.
        thorns.Initialize();
        Assert.False(thorns.IsHitted);
        Assert.True(thorns.m_myCollider!.IsTrigger);
    }
}
