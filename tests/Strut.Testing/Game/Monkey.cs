/*
 * Drives a GameHarness with seeded random pointer input and checks the world after each step. Run
 * repeats one cycle per frame: Feed supplies a pointer sample, the harness steps, and Check
 * compares levels, money and cameras with their rules. Feed keeps the current gesture in two
 * countdowns and a position that last across frames. Check empties the harness's error and
 * bad-transition lists as it reports them, so callers must judge a run by ViolationCount and not
 * by those lists.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Testing;

/// <summary>
/// Random drags and taps over the real game, seeded, with the invariants of play checked after
/// every frame. Violations are collected (the first few in full) instead of thrown, so a run
/// reports everything it found.
/// </summary>
public sealed class Monkey
{
    private readonly GameHarness m_game;
    private readonly Random m_random;
    private readonly List<Money> m_money = new();
    private readonly List<Button> m_buttons = new();
    private Vector2 m_at;
    /// <summary>
    /// Frames left with the pointer down, used up before m_upLeft starts to count.
    /// </summary>
    private int m_downLeft;
    private int m_upLeft;
    private Vector2 m_velocity;
    /// <summary>
    /// The carried count at the previous money check; -1 differs from any real count, so the first
    /// chain counts as a change.
    /// </summary>
    private int m_lastCarried = -1;

    /// <summary>
    /// Holds the first 20 messages at most, while ViolationCount goes on counting.
    /// </summary>
    public readonly List<string> Violations = new();
    public int ViolationCount { get; private set; }
    public int FramesChecked { get; private set; }
    /// <summary>
    /// Counts frames in which the chain changed and was not left empty, so spends are included as
    /// well as pickups.
    /// </summary>
    public int PickupsSeen { get; private set; }

    /// <summary>
    /// The harness must capture its trace: without it LastFrameTrace and BadTransitions stay empty,
    /// and the checks built on them pass unseen.
    /// </summary>
    public Monkey(GameHarness game, int seed)
    {
        m_game = game;
        // All choices come from this one generator, so adding, removing or reordering a draw
        // changes the whole run for a given seed.
        m_random = new Random(seed);
    }

    /// <summary>
    /// A second call carries on with the unfinished gesture and adds to the same counts.
    /// </summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Feed();
            m_game.Step();
            Check();
        }
    }

    /// <summary>
    /// Next pointer sample. Gestures: a pause, a tap (anywhere, or now and then on a button a
    /// player could tap), a flick or a long sweeping drag; every gesture ends with the pointer up.
    /// </summary>
    private void Feed()
    {
        var screen = m_game.W.Screen;
        // A new gesture starts only when both countdowns have run out.
        if (m_downLeft <= 0 && m_upLeft <= 0)
        {
            // Of ten kinds, 0 and 1 pause, 2 to 4 tap and 5 to 9 drag. Only kind 4 aims at a
            // button, and it keeps the random point when none can be picked.
            int kind = m_random.Next(10);
            m_at = new Vector2((float)m_random.NextDouble() * screen.Width, (float)m_random.NextDouble() * screen.Height);
            m_velocity = Vector2.Zero;
            if (kind < 2) { m_downLeft = 0; m_upLeft = m_random.Next(1, 40); }
            else if (kind < 5)
            {
                if (kind == 4 && TryPickButton(out var at)) m_at = at;
                m_downLeft = m_random.Next(1, 4);
                // One frame up is enough to end the tap as a release before the next gesture
                // begins.
                m_upLeft = 1;
            }
            else
            {
                m_downLeft = m_random.Next(5, 240);
                m_upLeft = m_random.Next(1, 5);
                // Pixels per frame, up to 40 sideways and 10 vertically. The position is not
                // clamped, so a long drag can leave the screen.
                m_velocity = new Vector2((float)(m_random.NextDouble() * 2 - 1) * 40f, (float)(m_random.NextDouble() * 2 - 1) * 10f);
            }
        }
        // Down frames go first: with 2 down and 1 up the samples are down, down, up, and the next
        // call picks a new gesture.
        bool down = m_downLeft > 0;
        if (down) m_downLeft--;
        else m_upLeft--;
        m_at += m_velocity;
        // Drawn even during pauses and taps, where the velocity is zero. A flip takes effect from
        // the next frame, as this frame's move is already made.
        if (m_random.Next(30) == 0) m_velocity.X = -m_velocity.X;
        m_game.W.Input.FeedPointer(down, m_at);
    }

    /// <summary>The centre of a random button that is shown and interactable now.</summary>
    private bool TryPickButton(out Vector2 at)
    {
        m_buttons.Clear();
        m_game.W.FindAll(m_buttons);
        m_buttons.RemoveAll(b => !b.IsInteractable());
        at = default;
        if (m_buttons.Count == 0) return false;
        var rect = m_buttons[m_random.Next(m_buttons.Count)].GetComponent<RectTransform>();
        if (rect == null) return false;
        var r = rect.ScreenRect;
        at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // A button with an empty rectangle is refused, and the caller then ignores the point.
        return r.Width > 0f && r.Height > 0f;
    }

    private void Fail(string what)
    {
        ViolationCount++;
        if (Violations.Count < 20) Violations.Add($"frame {m_game.FrameCount} ({m_game.LastMainState}): {what}");
    }

    private void Check()
    {
        FramesChecked++;
        // Reported entries are cleared, or each would be counted again on every later frame.
        foreach (var bad in m_game.BadTransitions) Fail("main loop left its table: " + bad);
        m_game.BadTransitions.Clear();
        foreach (var e in m_game.ExceptionErrors()) Fail("exception: " + e);
        // Exception lines were reported just above, so they are skipped here; the list may be
        // cleared only after both passes have read it.
        if (m_game.Errors.Count > 0) { foreach (var e in m_game.Errors) if (!GameHarness.IsExceptionLine(e)) Fail("error: " + e); m_game.Errors.Clear(); }

        var w = m_game.W;
        var player = w.FindFirst<Player>();
        if (player == null) return; // still booting

        CheckLevels(player);
        CheckMoney(w, player);
        CheckCamera(w);
    }

    private void CheckLevels(Player player)
    {
        for (int p = 0; p < (int)CostumeParts.MAX; p++)
        {
            float level = player.GetEvoLevel((CostumeParts)p);
            // Written as a negated range so that NaN, which fails every comparison, is reported
            // too.
            if (!(level >= 0f && level <= 6f)) Fail($"{(CostumeParts)p} level {level}");
        }
    }

    private void CheckMoney(World w, Player player)
    {
        var carried = player.HaveMoneyList;
        for (int i = 0; i < carried.Count; i++)
        {
            var m = carried[i];
            if (!m.IsAlive()) { Fail("a dead money is carried"); continue; }
            // Starting at i + 1 compares each pair once.
            for (int j = i + 1; j < carried.Count; j++)
                if (ReferenceEquals(carried[j], m)) Fail("a money is carried twice");
        }

        m_money.Clear();
        // Inactive money is included because cleared pieces are inactive and would otherwise go
        // unchecked.
        w.FindAll(m_money, includeInactive: true);
        for (int i = 0; i < m_money.Count; i++)
        {
            var m = m_money[i];
            if (m.Node.IsTemplate) continue;
            bool isCarried = Contains(carried, m);
            bool active = m.Node.ActiveInHierarchy;
            bool spent = m.IsGateHit;
            bool flying = m.IsDropping;
            bool cleared = !active && !spent;
            bool lying = active && !isCarried && !flying && !spent;
            // The flags cover every combination, so the sum is at least 1 and a failure means an
            // overlap: money both carried and flying gives 2.
            int states = (isCarried ? 1 : 0) + (spent ? 1 : 0) + (flying ? 1 : 0) + (cleared ? 1 : 0) + (lying ? 1 : 0);
            if (states != 1)
                Fail($"money {m.Node.Name} is in {states} states (carried {isCarried}, spent {spent}, flying {flying}, active {active})");
            // Carried money hangs under the girl; money on the course does not.
            bool underGirl = IsUnder(m.Node, player.Node);
            if (isCarried && !underGirl) Fail($"money {m.Node.Name} is carried but lies on the course");
            if ((lying || flying) && underGirl) Fail($"money {m.Node.Name} is on the course but hangs under the girl");
        }

        // Every pickup or spend refreshes the chain: it must then be in z order.
        if (carried.Count != m_lastCarried && carried.Count > 0 && m_game.LastFrameTrace.Exists(IsRefresh))
        {
            PickupsSeen++;
            for (int i = 1; i < carried.Count; i++)
            {
                float a = carried[i - 1].MyTransform.Position.Z, b = carried[i].MyTransform.Position.Z;
                // Equal positions pass, and the tolerance allows 5.0005 before 5.0 but not 5.002.
                if (a > b + 1e-3f) Fail($"carried list not sorted by z at {i}: {a} > {b}");
            }
        }
        // Updated whether or not the order was checked, so the next comparison is with this frame.
        m_lastCarried = carried.Count;
    }

    private static bool IsRefresh(string line) => line.Contains("\"money_picked\"") || line.Contains("\"money_spent\"");

    private void CheckCamera(World w)
    {
        var rig = w.FindFirst<GameCamera>();
        if (rig == null) return;
        int live = 0;
        VirtualCamera? one = null;
        foreach (var cam in rig.m_virtualCameras)
            if (cam != null && cam.IsCandidate) { live++; one = cam; }
        // Past this point exactly one candidate exists, so the variable one is set for the
        // comparison with the brain.
        if (live != 1) { Fail($"{live} virtual cameras are live"); return; }
        var brain = rig.m_mainCameraBrain;
        if (brain != null && !ReferenceEquals(brain.ActiveVirtualCamera, one))
            Fail("the brain shows another camera than the live one");
    }

    /// <summary>
    /// Compares by identity, so two separate pieces never count as the same one.
    /// </summary>
    private static bool Contains(IReadOnlyList<Money> list, Money m)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], m)) return true;
        return false;
    }

    /// <summary>
    /// The walk starts at the parent, so a node is not under itself.
    /// </summary>
    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node.Parent; n != null; n = n.Parent) if (ReferenceEquals(n, ancestor)) return true;
        return false;
    }
}
