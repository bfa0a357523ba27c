using System.Numerics;

namespace Strut.Engine;

/// <summary>
/// The sleepers out of sight, filed by the z of the spot where they fell asleep in cells a few
/// metres deep, each cell a chain through the components themselves. Filing, unfiling and finding
/// what lies in sight cost what is filed near the spot and near the view, not how many sleep along
/// the whole course, and nothing is allocated once the cells cover the course.
/// <para>The cells grow to cover every spot filed, up to <see cref="MAX_CELLS"/> of them; spots
/// beyond that keep to one chain at either end, looked at only when the view reaches past the
/// cells. A spot with no z to speak of (NaN) is never in sight.</para>
/// </summary>
internal sealed class SleeperCells
{
    public const float CELL_DEPTH = 16f;
    public const int MAX_CELLS = 1 << 16;
    private const int FIRST_CELLS = 256;
    private const int NOWHERE = int.MinValue;
    // Cell numbers are kept well inside int, so the arithmetic on them never wraps.
    private const double KEY_LIMIT = 1e9;

    private Component?[] m_cells = Array.Empty<Component?>();
    // The last of each chain, so a whole set of cells can be handed over chain by chain.
    private Component?[] m_tails = Array.Empty<Component?>();
    // The cell number of m_cells[0].
    private int m_base;
    private Component? m_below, m_above, m_nowhere;
    private Component? m_belowTail, m_aboveTail, m_nowhereTail;

    public int Count { get; private set; }

    /// <summary>Makes room for spots from one z to another (set-up), so filing along them grows nothing in play.</summary>
    public void Reserve(float fromZ, float toZ)
    {
        int from = KeyOf(fromZ), to = KeyOf(toZ);
        if (from == NOWHERE || to == NOWHERE) return;
        Cover(from);
        Cover(to);
    }

    public void Add(Component c)
    {
        int key = KeyOf(c.m_sleepPos.Z);
        c.m_sleepCell = key;
        if (key != NOWHERE) Cover(key);
        ref var head = ref HeadOf(key);
        c.m_sleepPrev = null;
        c.m_sleepNext = head;
        if (head != null) head.m_sleepPrev = c;
        else TailOf(key) = c;
        head = c;
        Count++;
    }

    /// <summary>Hands every sleeper filed here to another set of cells (their spots unchanged) and empties this one.</summary>
    public void MoveAllTo(SleeperCells into)
    {
        if (Count == 0) return;
        for (int i = 0; i < m_cells.Length; i++)
        {
            var head = m_cells[i];
            if (head == null) continue;
            int key = m_base + i;
            if (key != NOWHERE) into.Cover(key);
            into.Splice(key, head, m_tails[i]!);
            m_cells[i] = m_tails[i] = null;
        }
        // Spots past this set's cells may lie in the other's: filed one by one.
        MoveChain(ref m_below, ref m_belowTail, into);
        MoveChain(ref m_above, ref m_aboveTail, into);
        if (m_nowhere != null) into.Splice(NOWHERE, m_nowhere, m_nowhereTail!);
        m_nowhere = m_nowhereTail = null;
        into.Count += Count;
        Count = 0;
    }

    private void MoveChain(ref Component? head, ref Component? tail, SleeperCells into)
    {
        for (var c = head; c != null;)
        {
            var next = c.m_sleepNext;
            Count--;
            into.Add(c);
            c = next;
        }
        head = tail = null;
    }

    // Puts a chain (its members' cells already keyed) in front of the chain of its cell here.
    private void Splice(int key, Component head, Component tail)
    {
        ref var old = ref HeadOf(key);
        tail.m_sleepNext = old;
        if (old != null) old.m_sleepPrev = tail;
        else TailOf(key) = tail;
        old = head;
    }

    public void Remove(Component c)
    {
        if (c.m_sleepPrev != null) c.m_sleepPrev.m_sleepNext = c.m_sleepNext;
        else
        {
            ref var head = ref HeadOf(c.m_sleepCell);
            if (head != c) return; // not filed
            head = c.m_sleepNext;
        }
        if (c.m_sleepNext != null) c.m_sleepNext.m_sleepPrev = c.m_sleepPrev;
        else TailOf(c.m_sleepCell) = c.m_sleepPrev;
        c.m_sleepPrev = c.m_sleepNext = null;
        Count--;
    }

    /// <summary>
    /// Marks as waking, and adds to woken, every sleeper not already waking whose spot lies within
    /// the sphere round focus (squared radius farSquared); reach bounds how far along z that is.
    /// </summary>
    public void CollectInSight(Vector3 focus, float reach, float farSquared, List<Component> woken)
    {
        float lo = focus.Z - reach, hi = focus.Z + reach;
        if (!float.IsFinite(lo) || !float.IsFinite(hi) || Count == 0) return;
        int from = KeyOf(lo), to = KeyOf(hi);
        if (m_cells.Length == 0) return;
        int last = m_base + m_cells.Length - 1;
        if (from < m_base) Collect(m_below, focus, farSquared, woken);
        if (to > last) Collect(m_above, focus, farSquared, woken);
        from = Math.Max(from, m_base);
        to = Math.Min(to, last);
        for (int k = from; k <= to; k++) Collect(m_cells[k - m_base], focus, farSquared, woken);
    }

    private static void Collect(Component? c, Vector3 focus, float farSquared, List<Component> woken)
    {
        for (; c != null; c = c.m_sleepNext)
        {
            if (!c.m_waking && Vector3.DistanceSquared(c.m_sleepPos, focus) <= farSquared)
            {
                c.m_waking = true;
                woken.Add(c);
            }
        }
    }

    private static int KeyOf(float z)
    {
        if (float.IsNaN(z)) return NOWHERE;
        return (int)Math.Clamp(Math.Floor(z / (double)CELL_DEPTH), -KEY_LIMIT, KEY_LIMIT);
    }

    private ref Component? HeadOf(int key)
    {
        if (key == NOWHERE) return ref m_nowhere;
        int i = key - m_base;
        if (i < 0) return ref m_below;
        if (i >= m_cells.Length) return ref m_above;
        return ref m_cells[i];
    }

    private ref Component? TailOf(int key)
    {
        if (key == NOWHERE) return ref m_nowhereTail;
        int i = key - m_base;
        if (i < 0) return ref m_belowTail;
        if (i >= m_tails.Length) return ref m_aboveTail;
        return ref m_tails[i];
    }

    /// <summary>
    /// Grows the cells to take key in, keeping what is filed in place. Spots filed at either end
    /// only once the cells reached their most are never in range afterwards, so they stay put.
    /// </summary>
    private void Cover(int key)
    {
        if (m_cells.Length == 0)
        {
            m_cells = new Component?[FIRST_CELLS];
            m_tails = new Component?[FIRST_CELLS];
            m_base = key - FIRST_CELLS / 2;
            return;
        }
        int len = m_cells.Length;
        if (key >= m_base && key < m_base + len) return;
        if (len >= MAX_CELLS) return;
        long lo = Math.Min(m_base, key), hi = Math.Max((long)m_base + len - 1, key);
        int size = (int)Math.Min(MAX_CELLS, Math.Max(hi - lo + 1, (long)len * 2));
        // Grown towards the key; what was covered stays covered.
        int newBase = key < m_base ? m_base + len - size : m_base;
        var cells = new Component?[size];
        Array.Copy(m_cells, 0, cells, m_base - newBase, len);
        m_cells = cells;
        var tails = new Component?[size];
        Array.Copy(m_tails, 0, tails, m_base - newBase, len);
        m_tails = tails;
        m_base = newBase;
    }
}
