/*
 * Checks the chain of money the girl carries: how a pickup joins it, how the links are sorted and
 * spaced, and what a drop takes off it. The chain tests build a world and a girl, place money with
 * Lay, then call OnHitAction and OnDropMoney directly or let a step find the overlap. Index 0 of
 * HaveMoneyList is the link nearest the girl and the last index is the front. The closing test
 * needs no world: it compares the sort key with float.CompareTo over generated values.
 */
using System.Numerics;
using CsCheck;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Player;

public class CarriedMoneyTests
{
    /// <summary>
    /// Puts the money on the centre line at z0 + i * step, so three by default stand at z 5, 7 and
    /// 9. Rising z matters to callers that pick up in array order and expect the chain to keep that
    /// order. Without a param the pulse parameter is used.
    /// </summary>
    private static Money[] Lay(World w, Node course, int count, float z0 = 5f, float step = 2f, MoneyParam? param = null)
    {
        var stageParam = new StageParam();
        stageParam.SetStageWidth(10f);
        var template = MoneyTemplate(w, param ?? PulseParam(), stageParam);
        var result = new Money[count];
        for (int i = 0; i < count; i++)
        {
            result[i] = w.Instantiate(template.Node, course).GetComponent<Money>()!;
            result[i].Initialize();
            result[i].SetPosition(new Vector3(0, 0, z0 + i * step));
        }
        return result;
    }

    /// <summary>
    /// With drop-all off, a drop starts at the touched money and leaves the links behind it on the
    /// girl.
    /// </summary>
    private static PlayerParam DropFromTouched() => ParamFrom<PlayerParam>("{\"m_isDropAllMoney\":false}");

    [Fact]
    public void TheFirstPickupLandsOnThePivotThenHoldsOneIntervalAheadOfIt()
    {
        var w = NewWorld();
        var player = NewGirl(w);
        var m = Lay(w, w.CreateNode("Course"), 1)[0];

        m.OnHitAction(player);
        Assert.Equal(player.m_moneyPivot!.Position, m.Node.Position);
        // The pickup itself only puts the money on the pivot; the 0.75 gap appears once a frame
        // has run.
        w.Steps(1);
        Assert.Equal(player.m_moneyPivot.Position.Z + 0.75f, m.Node.Position.Z, 5);
        Assert.Single(player.HaveMoneyList);
    }

    [Fact]
    public void PulseDelaysRunFromTheFrontOfTheChainBackToTheGirl()
    {
        var w = NewWorld();
        var player = NewGirl(w);
        var m = Lay(w, w.CreateNode("Course"), 3);
        foreach (var money in m) money.OnHitAction(player);
        // Sorted by z: the chain keeps the pickup order here, so index i is m[i].
        Assert.Equal(m, player.HaveMoneyList);

        // Delays of 0.25 s, two thirds and one third of it: each pulse starts on the first frame
        // whose summed time is past its delay.
        int[] expected = { 16, 11, 6 };
        // Zero means no pulse seen yet, which is why the frames below count from 1. With steps of
        // 1/60 s the longest delay, 0.25 s, is 15 frames, so m[0] changes on frame 16; the shorter
        // ones take 10 and 5 frames and give 11 and 6.
        var firstChange = new int[3];
        for (int frame = 1; frame <= 40; frame++)
        {
            w.Steps(1);
            for (int i = 0; i < 3; i++)
                if (firstChange[i] == 0 && m[i].Node.LocalScale.X != 1f) firstChange[i] = frame;
        }
        Assert.Equal(expected, firstChange);
    }

    [Fact]
    public void APickupReportedTwiceIsLoggedAndChangesNothing()
    {
        var w = NewWorld();
        var lines = new List<string>();
        w.Log.Lines.Subscribe((_, line) => lines.Add(line));
        var player = NewGirl(w);
        var m = Lay(w, w.CreateNode("Course"), 1)[0];
        m.OnHitAction(player);
        // The second report must leave the list at one entry and write the log line checked below.
        m.OnHitAction(player);
        Assert.Single(player.HaveMoneyList);
        Assert.Contains("既に m_haveMoneyList 登録済み", lines);
    }

    [Fact]
    public void TheChainIsResortedByZAndRechainedOnEveryPickup()
    {
        var w = NewWorld();
        var player = NewGirl(w);
        var m = Lay(w, w.CreateNode("Course"), 3);
        m[0].OnHitAction(player);
        w.Steps(1);
        // A pickup touched far ahead joins at the front and is pulled in one interval ahead of its predecessor.
        m[2].SetPosition(new Vector3(0, 0, 30));
        m[2].OnHitAction(player);
        Assert.Equal(m[0].Node.Position.Z + 0.75f, m[2].Node.Position.Z, 5);
        m[1].SetPosition(new Vector3(0, 0, 20));
        // At z 20 this money is still ahead of m[2], which has already been pulled in from 30 to
        // just ahead of m[0]. Sorting by present z therefore puts m[1] at the front, although it
        // was laid between the two.
        m[1].OnHitAction(player);

        Assert.Equal(new[] { m[0], m[2], m[1] }, player.HaveMoneyList);
        // Each link follows the node behind it and only the first follows the pivot, so a wrong
        // sort would also show up here as a wrong trace target.
        Assert.Same(player.m_moneyPivot, m[0].TraceTarget);
        Assert.Same(m[0].Node, m[2].TraceTarget);
        Assert.Same(m[2].Node, m[1].TraceTarget);
        Assert.Equal(m[2].Node.Position.Z + 0.75f, m[1].Node.Position.Z, 5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void AStackTouchedInOneStepIsReportedPickupByPickupAndChainedFromThePivot(int count)
    {
        var w = NewWorld();
        var player = NewGirl(w);
        var m = Lay(w, w.CreateNode("Course"), count, z0: 0f, step: 0f); // all on the girl at once
        w.Trace.Capture();
        w.Steps(1);

        var picked = w.Trace.Captured!.Where(l => l.Contains("\"event\":\"money_picked\"")).ToList();
        Assert.Equal(count, picked.Count);
        // The comma after the number is part of the match: without it, a carried count of 1 would
        // also match 10 to 19.
        for (int i = 0; i < count; i++) Assert.Contains($"\"carried\":{i + 1},", picked[i]);
        var chain = player.HaveMoneyList;
        Assert.Equal(count, chain.Count);
        // The count alone could hide one money listed twice and another missing.
        Assert.Equal(count, chain.Distinct().Count());
        Assert.Same(player.m_moneyPivot, chain[0].TraceTarget);
        for (int i = 1; i < count; i++)
        {
            Assert.Same(chain[i - 1].Node, chain[i].TraceTarget);
            Assert.Equal(chain[i - 1].Node.Position.Z + 0.75f, chain[i].Node.Position.Z, 3);
        }
        // Reported again in a later step (as an overlap entered anew would be), a carried money changes nothing.
        chain[count / 2].OnHitAction(player);
        // The repeated link is index 0 for a single money and index 20 for forty, so both the head
        // and the middle of a chain are tried.
        Assert.Equal(count, player.HaveMoneyList.Count);
    }

    [Fact]
    public void DroppingFromATouchedMoneyDropsItAndEveryMoneyAheadFrontMostFirst()
    {
        var w = NewWorld();
        var player = NewGirl(w, DropFromTouched());
        var m = Lay(w, w.CreateNode("Course"), 5);
        foreach (var money in m) money.OnHitAction(player);
        var order = player.HaveMoneyList.ToArray();
        // Capture starts after the pickups, so their events stay out and the drop can be asserted
        // as the single captured line.
        w.Trace.Capture();

        // Touching index 2 of five takes 2, 3 and 4, a count of 3, and leaves 0 and 1 chained as
        // before.
        player.OnDropMoney(order[2]);

        Assert.Equal(new[] { order[0], order[1] }, player.HaveMoneyList);
        Assert.True(order[2].IsDropping && order[3].IsDropping && order[4].IsDropping);
        Assert.False(order[1].IsDropping);
        Assert.Same(order[0].Node, order[1].TraceTarget);
        Assert.Contains("\"event\":\"money_dropped\",\"count\":3", Assert.Single(w.Trace.Captured!));
    }

    [Fact]
    public void AGirlWithoutAParameterAssetDropsByTheConstructionValues()
    {
        var w = NewWorld();
        var player = NewGirl(w);
        Fields.Set(player, "m_playerParam", null); // a scene that never set the asset
        var m = Lay(w, w.CreateNode("Course"), 3);
        foreach (var money in m) money.OnHitAction(player);

        player.OnDropMoney(m[1]);

        // Drop-all is on by construction, so the touched money takes the whole chain with it.
        Assert.Empty(player.HaveMoneyList);
        Assert.All(m, money => Assert.True(money.IsDropping));
    }

    [Theory]
    [InlineData(false, true)]  // the girl's own body touched the thorn
    [InlineData(true, false)]  // drop-all set: whatever touched it
    public void EverythingIsDroppedByTheBodyOrWhenDropAllIsSet(bool dropAll, bool byBody)
    {
        var w = NewWorld();
        var player = NewGirl(w, ParamFrom<PlayerParam>("{\"m_isDropAllMoney\":" + (dropAll ? "true" : "false") + "}"));
        var m = Lay(w, w.CreateNode("Course"), 4);
        foreach (var money in m) money.OnHitAction(player);
        // A null target stands for the girl's own body. In the drop-all case the front link, index
        // 3, is touched on purpose: with drop-all off it would take only itself, so an empty list
        // proves the setting was used.
        player.OnDropMoney(byBody ? null : player.HaveMoneyList[3]);
        Assert.Empty(player.HaveMoneyList);
        Assert.All(m, money => Assert.True(money.IsDropping));
    }

    [Fact]
    public void DroppingWithNothingCarriedOrAnUncarriedTargetDoesNothing()
    {
        var w = NewWorld();
        var player = NewGirl(w, DropFromTouched());
        var m = Lay(w, w.CreateNode("Course"), 3);
        // Three cases that must be ignored: no target with an empty chain, a target with an empty
        // chain, and, after one pickup, a target that is not in the chain.
        player.OnDropMoney(null);
        player.OnDropMoney(m[0]);
        m[1].OnHitAction(player);
        player.OnDropMoney(m[2]);
        Assert.Single(player.HaveMoneyList);
        Assert.False(m[2].IsDropping);
    }

    /// <summary>
    /// Values where a key built from a float's bits could disagree with float.CompareTo: both
    /// zeros, NaN with either sign bit, the infinities and the extremes of the range.
    /// </summary>
    private static readonly float[] SPECIAL = { 0f, -0f, float.NaN, -float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.MinValue, float.Epsilon, -float.Epsilon };

    /// <summary>
    /// The small whole numbers and the special values make equal z common; with arbitrary floats
    /// alone the tie on list place would hardly be reached.
    /// </summary>
    private static readonly Gen<float> s_chainZ = Gen.OneOf(
        Gen.Float, Gen.Float[-50f, 50f], Gen.Int[-3, 3].Select(i => (float)i),
        Gen.Int[0, SPECIAL.Length - 1].Select(i => SPECIAL[i]));

    [Fact]
    public void ChainKeysSortAsZThenListPlace()
    {
        // The chain is ordered as float.CompareTo orders z (NaN first, -0 equal to 0), then by list place.
        Gen.Select(s_chainZ, Gen.Int[0, 100_000], s_chainZ, Gen.Int[0, 100_000]).Sample((za, ia, zb, ib) =>
        {
            int expected = za.CompareTo(zb);
            if (expected == 0) expected = ia.CompareTo(ib);
            // Only the signs are compared, because CompareTo promises no particular magnitude. For
            // z 2 and 2 with places 1 and 4, z ties and the places decide, so both sides must be
            // negative. For 0 and -0 the places decide as well.
            int actual = global::Player.ChainKey(za, ia).CompareTo(global::Player.ChainKey(zb, ib));
            Assert.Equal(Math.Sign(expected), Math.Sign(actual));
        }, iter: 20_000);
    }
}
