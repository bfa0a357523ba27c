/*
 * Exercises the Money pickup through its whole life: lying on the course, carried by the player,
 * dropped in flight, spent at a gate or cleared. Lying builds a fresh world with one initialised
 * pickup, and the tests then drive it by direct calls such as OnHitAction and Drop, stepping
 * frames to let movement happen. Drop angles are random, so those tests use several seeds or many
 * repeated drops and read the chosen angle back through Money.PrevDropDeg. That angle is kept per
 * world and shared by its pickups, so it must be read before the next drop or Initialize.
 */
using System.Numerics;
using Strut.Engine;
using static Strut.Game.Tests.Course.CourseKit;

namespace Strut.Game.Tests.Course;

// The game's Player: alone, the name would mean the namespace of the Player tests.
using Player = global::Player;

public class MoneyTests
{
    /// <summary>
    /// Places one initialised pickup under a course node, at z 10 unless told otherwise. The stage
    /// width is set to 10 here even on a StageParam that is passed in, so the side edges are at -5
    /// and 5.
    /// </summary>
    private static (World w, Node course, Money money) Lying(MoneyParam? param = null, StageParam? stageParam = null, Vector3? at = null)
    {
        var w = NewWorld();
        stageParam ??= new StageParam();
        stageParam.SetStageWidth(10f);
        var course = w.CreateNode("Course");
        var money = w.Instantiate(MoneyTemplate(w, param, stageParam).Node, course).GetComponent<Money>()!;
        money.Initialize();
        money.SetPosition(at ?? new Vector3(0, 0, 10));
        return (w, course, money);
    }

    [Fact]
    public void APickupGoesThroughLyingCarriedFlyingLyingAndCanBeSpentOrCleared()
    {
        var (w, course, money) = Lying();
        var player = NewGirl(w);
        int moneyLayer = w.Layers.NameToLayer("Money"), playerLayer = w.Layers.NameToLayer("Player");

        Assert.True(money.Node.ActiveSelf);
        Assert.True(money.m_myCollider!.IsTrigger);
        Assert.Equal(moneyLayer, money.Node.Layer);
        // The glitter is a child node, so its layer has to be switched together with the pickup's
        // own.
        Assert.Equal(moneyLayer, money.Node.Find("Glitter")!.Layer);
        Assert.True(money.m_normalEffect!.IsPlaying);

        money.OnHitAction(player);
        Assert.Same(player.m_moneyRoot, money.Node.Parent);
        // A carried pickup has a solid collider, and dropping it below makes it a trigger again.
        Assert.False(money.m_myCollider.IsTrigger);
        Assert.Equal(playerLayer, money.Node.Find("Glitter")!.Layer);
        Assert.False(money.m_normalEffect.IsPlaying);
        Assert.Same(player.m_moneyPivot, money.TraceTarget);
        Assert.Same(player, money.Player);

        money.Drop();
        Assert.True(money.IsDropping);
        // Drop has to undo the pickup completely: back under the course node it came from, on its
        // old layer, with the glitter effect on and no target to follow.
        Assert.Same(course, money.Node.Parent);
        Assert.True(money.m_myCollider.IsTrigger);
        Assert.Equal(moneyLayer, money.Node.Layer);
        Assert.True(money.m_normalEffect.IsPlaying);
        Assert.Null(money.TraceTarget);

        // The flight takes half a second, so this is the first moment at which the pickup counts
        // as landed.
        w.Steps(FramesUntil(0.5f));
        Assert.False(money.IsDropping);

        money.OnHitAction(player);
        money.OnExpendAction();
        // IsGateHit is what tells a spent pickup from a cleared one; both end up inactive with the
        // collider off.
        Assert.True(money.IsGateHit);
        Assert.False(money.Node.ActiveSelf);
        Assert.False(money.m_myCollider.Enabled);

        // The first pickup is already spent, so clearing is tried on a new one in its own world.
        var (_, _, other) = Lying();
        other.OnClear();
        Assert.False(other.Node.ActiveSelf);
        Assert.False(other.m_myCollider!.Enabled);
        Assert.False(other.IsGateHit);
    }

    [Fact]
    public void LyingMoneySleepsUntilAPickupOrADropWakesItAndThenMovesAsBefore()
    {
        var (w, course, money) = Lying();
        var player = NewGirl(w);
        w.Steps(2);
        // The baseline count with the pickup at rest; the later checks compare against it.
        int asleep = w.Dormancy.SleeperCount;
        Assert.True(asleep >= 1, "lying money with nothing to do stays awake");

        // Picked up between frames (the physics step): it follows in that very frame.
        var girlAt = player.m_moneyPivot!.Position;
        money.OnHitAction(player);
        w.Steps(1);
        Assert.True(w.Dormancy.SleeperCount < asleep);
        // The follow position must be reached after a single step, so waking up may not cost a
        // frame.
        Assert.Equal(girlAt.Z + money.MoneyInterval, money.Node.Position.Z, 3);

        // Dropped, it flies and lands, then sleeps again.
        money.Drop();
        // Read after Drop and before stepping, so the difference below comes from the flight and
        // not from the drop call.
        var from = money.Node.Position;
        w.Steps(2);
        Assert.NotEqual(from, money.Node.Position);
        // One second is twice the flight time, which leaves frames after landing in which to fall
        // asleep.
        w.Steps(FramesUntil(1f));
        Assert.False(money.IsDropping);
        Assert.True(w.Dormancy.SleeperCount >= asleep);
    }

    [Fact]
    public void AMoneyCaughtInFlightStopsFlying()
    {
        var (w, _, money) = Lying();
        var player = NewGirl(w);
        money.OnHitAction(player);
        w.Steps(1);
        // This drop goes through the player, unlike the direct Drop calls in the other tests.
        player.OnDropMoney(null);
        w.Steps(3);
        // Makes sure that the pickup is still in the air, since catching a landed one would prove
        // nothing.
        Assert.True(money.IsDropping);
        money.OnHitAction(player);
        Assert.False(money.IsDropping);
        Assert.Same(player.m_moneyRoot, money.Node.Parent);
    }

    [Fact]
    public void CarriedMoneyEasesSidewaysAndHoldsOneIntervalAheadOfItsTarget()
    {
        var (w, _, money) = Lying(at: new Vector3(2, 0, 0));
        var target = w.CreateNode("Target");
        target.Position = new Vector3(0, 0.5f, 3);
        money.SetTraceTarget(target);

        w.Steps(1);
        // One frame covers the share DT * 20 of the sideways distance, at most all of it. With a
        // frame of 0.02 s, for example, the share is 0.4 and x goes from 2 to 1.2.
        float x = 2f + (0f - 2f) * MathEx.Clamp01(DT * 20f);
        Assert.Equal(x, money.Node.Position.X, 5);
        Assert.Equal(0.5f, money.Node.Position.Y, 5);
        // Height and z are taken over at once, with no easing; z is the target's 3 plus an
        // interval of 0.75.
        Assert.Equal(3.75f, money.Node.Position.Z, 5);

        // A jump of 7 units must be followed within one frame, which shows that z does not lag
        // behind.
        target.Position = new Vector3(0, 0.5f, 10);
        w.Steps(1);
        Assert.Equal(10.75f, money.Node.Position.Z, 5);
    }

    [Fact]
    public void ThePulseWaitsItsDelayThenFollowsTheCurveAndEndsAtTheLastKey()
    {
        var (w, _, money) = Lying(PulseParam());
        money.StartGetAnimation(0.25f);
        // The largest number of frames that does not yet exceed the delay, so the scale must still
        // be untouched after them.
        int waited = FramesUntil(0.25f, strictly: true) - 1;
        w.Steps(waited);
        Assert.Equal(Vector3.One, money.Node.LocalScale);

        // Adds up the time frame by frame, because repeated float addition can round differently
        // from waited * DT.
        float elapsed = 0f;
        for (int i = 0; i < waited; i++) elapsed += DT;
        w.Steps(1);
        elapsed += DT;
        // The part of the frame that lies beyond the delay already counts as curve time, so the
        // pulse does not begin at zero.
        Assert.Equal(money.MoneyParam.GetAnimationCurve!.Evaluate(elapsed - 0.25f), money.Node.LocalScale.X, 5);
        Assert.True(money.Node.LocalScale.X > 1f);

        w.Steps(30);
        Assert.Equal(Vector3.One, money.Node.LocalScale); // the last key's value stays
    }

    [Fact]
    public void SetScaleMakesTheRestingScaleThatResetRestores()
    {
        var (_, _, money) = Lying();
        money.Node.LocalScale = new Vector3(2, 2, 2);
        // Three different scales are in play: 2 was written to the node before, 1 is written
        // after, and only the 1.5 given to SetScale may come back.
        money.SetScale(new Vector3(1.5f, 1.5f, 1.5f));
        money.Node.LocalScale = Vector3.One;
        money.ResetScale();
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), money.Node.LocalScale);
    }

    [Fact]
    public void WithADropAngleOfZeroADropGoesStraightAheadAlongTheBounceCurve()
    {
        var bounce = "{\"keys\":[{\"time\":0,\"value\":0.5},{\"time\":0.5,\"value\":2},{\"time\":1,\"value\":0}]}";
        // The range holds the single angle 0 here, and avoiding the previous angle is switched on
        // as well; the drop must still settle on 0.
        var param = ParamFrom<MoneyParam>("{\"m_dropAngle\":0,\"m_isDropNotNear\":true,\"m_dropBoundCurve\":" + bounce + "}");
        var (w, _, money) = Lying(param, at: new Vector3(1, 0.5f, 10));
        money.Drop();
        Assert.Equal(0f, Money.PrevDropDeg(w));

        w.Steps(FramesUntil(0.25f));
        Assert.Equal(1f, money.Node.Position.X, 4);
        // Halfway through the flight the curve is near its key of 2, well above the starting
        // height of 0.5.
        Assert.True(money.Node.Position.Y > 1f);
        Assert.True(money.IsDropping);

        // The difference of two frame counts brings the total to exactly FramesUntil(0.5f); a
        // separate count for the remaining quarter second could round to one frame more.
        w.Steps(FramesUntil(0.5f) - FramesUntil(0.25f));
        Assert.False(money.IsDropping);
        // The drop distance is 5, so z goes from 10 to 15. Height 0 is the curve's key at time 1,
        // so the curve runs over the share of the flight and not over seconds.
        Assert.Equal(new Vector3(1, 0, 15), money.Node.Position);
    }

    [Fact]
    public void ADropTowardsTheEdgeStopsAtTheEdgeLessTheMoneyInsetButTravelsItsFullZ()
    {
        var param = ParamFrom<MoneyParam>("{\"m_dropAngle\":80,\"m_dropDistance\":10}");
        // The angle is random, so eight seeds give a spread of directions. The setup is repeated
        // here because Lying takes no seed.
        for (int seed = 1; seed <= 8; seed++)
        {
            var w = NewWorld(seed);
            var stageParam = new StageParam();
            stageParam.SetStageWidth(10f);
            var course = w.CreateNode("Course");
            var money = w.Instantiate(MoneyTemplate(w, param, stageParam).Node, course).GetComponent<Money>()!;
            money.Initialize();
            money.SetPosition(new Vector3(4f, 0, 0));
            money.Drop();
            float angle = Money.PrevDropDeg(w);
            w.Steps(FramesUntil(0.5f));

            float rad = angle * 3.1415927f / 180f;
            // The limit is half the width of 10 less an inset of 0.5. At 30 degrees x would be 4 +
            // 5 = 9 and is held at 4.5, while z still travels the full 8.66.
            Assert.Equal(MathF.Min(4f + 10f * MathF.Sin(rad), 4.5f), money.Node.Position.X, 4);
            Assert.Equal(10f * MathF.Cos(rad), money.Node.Position.Z, 3);
        }
    }

    [Fact]
    public void WithNotNearOnEachDropAngleKeepsClearOfThePreviousOne()
    {
        var param = ParamFrom<MoneyParam>("{\"m_dropAngle\":45,\"m_isDropNotNear\":true,\"m_dropNotNearRatio\":0.2}");
        var (w, _, money) = Lying(param);
        money.Drop();
        float previous = Money.PrevDropDeg(w);
        for (int i = 0; i < 200; i++)
        {
            // Dropping again in mid-flight is allowed and picks a new angle, so no frames are
            // needed between the drops.
            money.Drop();
            float angle = Money.PrevDropDeg(w);
            Assert.InRange(angle, -45f, 45f);
            // The avoided band is the drop angle times the ratio: 45 * 0.2 = 9 degrees to either
            // side of the previous angle.
            Assert.True(MathF.Abs(angle - previous) > 9f, $"drop {i}: {previous} then {angle}");
            previous = angle;
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    public void ANotNearRatioOfOneOrMoreCannotHangTheDrop(float ratio)
    {
        // The invariant culture keeps a decimal point in the number; a comma would break the JSON.
        var param = ParamFrom<MoneyParam>("{\"m_isDropNotNear\":true,\"m_dropNotNearRatio\":" + ratio.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        var (w, _, money) = Lying(param);
        var warnings = new List<string>();
        w.Log.Lines.Subscribe((level, line) => { if (level == LogLevel.Warning) warnings.Add(line); });
        // With a range of 45 and a ratio of 1 the band reaches 45 degrees to either side, so after
        // a drop at 0 no free angle is left. Drop must still return each time.
        for (int i = 0; i < 50; i++)
        {
            money.Drop();
            Assert.InRange(Money.PrevDropDeg(w), -45f, 45f);
        }
        Assert.True(money.IsDropping);
        // No angle is free of the band: the whole range is used, and that is said once, not per drop.
        var said = Assert.Single(warnings);
        Assert.Contains("m_dropNotNearRatio", said);
    }

    /// <summary>
    /// The ratios close in on 1: at 45 and 0.999 the band is 44.955, so after a drop at 0 only the
    /// outermost 0.045 degrees on either side are free. The case of -45 must behave like 45.
    /// </summary>
    [Theory]
    [InlineData(45f, 0.5f)]
    [InlineData(45f, 0.8f)]
    [InlineData(45f, 0.9f)]
    [InlineData(45f, 0.95f)]
    [InlineData(45f, 0.999f)]
    [InlineData(30f, 0.85f)]
    [InlineData(-45f, 0.9f)]
    public void ValidNotNearRatiosNeverLandADropInTheAvoidedBand(float dropAngle, float ratio)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var param = ParamFrom<MoneyParam>($"{{\"m_dropAngle\":{dropAngle.ToString(inv)},\"m_isDropNotNear\":true,\"m_dropNotNearRatio\":{ratio.ToString(inv)}}}");
        var (w, _, money) = Lying(param);
        // The sign of the drop angle is dropped, so a negative setting gives the same range and
        // band.
        float range = MathF.Abs(dropAngle), band = range * ratio;
        money.Drop();
        float previous = Money.PrevDropDeg(w);
        // Such narrow gaps make a wrong pick rare, hence the many repetitions.
        for (int i = 0; i < 5000; i++)
        {
            money.Drop();
            float angle = Money.PrevDropDeg(w);
            Assert.InRange(angle, -range, range);
            // The band is closed: the previous angle within [angle - band, angle + band] is near.
            Assert.False(previous >= angle - band && previous <= angle + band, $"drop {i}: {previous} then {angle} (band {band})");
            previous = angle;
        }
        // The warning belongs to ratios of 1 and above; a ratio that leaves room must stay silent.
        Assert.Equal(0, w.Log.WarningCount);
    }

    [Fact]
    public void InitializeForgetsTheLastDropAngleOfEveryPickup()
    {
        var (w, course, money) = Lying();
        money.Drop();
        // Makes sure that there is an angle to forget before the second pickup is initialised.
        Assert.NotEqual(Money.INVALID_DROP_DEG, Money.PrevDropDeg(w));
        var another = w.Instantiate(money.Node, course).GetComponent<Money>()!;
        // Initialising one pickup clears the angle left by another, because the value belongs to
        // the world and not to the pickup.
        another.Initialize();
        Assert.Equal(Money.INVALID_DROP_DEG, Money.PrevDropDeg(w));
    }

    [Fact]
    public void ADroppedMoneyWithoutATargetStaysWhereItsFlightEnded()
    {
        var (w, _, money) = Lying(ParamFrom<MoneyParam>("{\"m_dropAngle\":0}"), at: new Vector3(0, 0, 0));
        money.Drop();
        // Steps on past the landing: with no target to follow, nothing may move the pickup from
        // the end of its flight at z 5.
        w.Steps(60);
        Assert.Equal(new Vector3(0, 0, 5), money.Node.Position);
    }
}
