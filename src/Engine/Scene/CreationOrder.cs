namespace Strut.Engine;

/// <summary>
/// Sorts components by creation number as plain numbers. A stack picked up at once wakes tens of
/// thousands of components in one step; a sort through a comparison delegate that reads both
/// objects at every compare cost more than the rest of that step (and ran unoptimised, the step
/// being the first to sort so many). Such wakes come nearly in creation order (a chain woken from
/// one end to the other, a few picked-up money of elsewhere among them): the few out of place are
/// taken out, sorted on their own and merged back.
/// </summary>
internal static class CreationOrder
{
    /// <summary>The sort makes its helper at its first use: made here (a world's set-up), not in play.</summary>
    public static void Prepare()
    {
        if (s_prepared) return;
        s_prepared = true;
        Span<long> keys = stackalloc long[] { 1, 0 };
        Span<Component?> items = new Component?[2];
        keys.Sort(items);
    }

    private static bool s_prepared;

    /// <summary>
    /// Sorts the components by creation number (each number is one component's: no ties). keys
    /// and aside are scratch room, grown when too short.
    /// </summary>
    public static void Sort(Span<Component> items, ref long[] keys, ref Component[] aside)
    {
        int n = items.Length;
        if (n < 2) return;
        int first = 1;
        while (first < n && items[first].m_order > items[first - 1].m_order) first++;
        if (first == n) return; // already in order: the usual case
        // Keep the rising run in place, set aside what falls below it.
        if (aside.Length < n) aside = new Component[Math.Max(n, aside.Length * 2)];
        int kept = first, out_ = 0;
        long last = items[first - 1].m_order;
        for (int i = first; i < n; i++)
        {
            var c = items[i];
            if (c.m_order > last)
            {
                last = c.m_order;
                items[kept++] = c;
            }
            else aside[out_++] = c;
        }
        if (out_ * 8 > n)
        {
            // Far from in order: put the set-aside back behind the run and sort the whole.
            aside.AsSpan(0, out_).CopyTo(items.Slice(kept));
            Array.Clear(aside, 0, out_);
            SortByKeys(items, ref keys);
            return;
        }
        var few = aside.AsSpan(0, out_);
        SortByKeys(few, ref keys);
        // Merge from the back: the run fills the front of items, the few go in between.
        int a = kept - 1, b = out_ - 1, to = n - 1;
        while (b >= 0)
        {
            if (a >= 0 && items[a].m_order > few[b].m_order) items[to--] = items[a--];
            else items[to--] = few[b--];
        }
        few.Clear();
    }

    private static void SortByKeys(Span<Component> items, ref long[] keys)
    {
        if (items.Length < 2) return;
        if (keys.Length < items.Length) keys = new long[Math.Max(items.Length, keys.Length * 2)];
        var k = keys.AsSpan(0, items.Length);
        for (int j = 0; j < items.Length; j++) k[j] = items[j].m_order;
        k.Sort(items);
    }
}
