namespace Strut.Engine;

/// <summary>
/// Sorts components by creation number as plain numbers. A stack picked up at once wakes tens of
/// thousands of components in one step; a sort through a comparison delegate that reads both
/// objects at every compare cost more than the rest of that step (and ran unoptimised, the step
/// being the first to sort so many).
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

    /// <summary>Sorts the components by creation number; keys is scratch room, grown when too short.</summary>
    public static void Sort(Span<Component> items, ref long[] keys)
    {
        if (items.Length < 2) return;
        long last = items[0].m_order;
        int i = 1;
        for (; i < items.Length; i++)
        {
            long order = items[i].m_order;
            if (order < last) break;
            last = order;
        }
        if (i == items.Length) return; // already in order: the usual case
        if (keys.Length < items.Length) keys = new long[Math.Max(items.Length, keys.Length * 2)];
        var k = keys.AsSpan(0, items.Length);
        for (int j = 0; j < items.Length; j++) k[j] = items[j].m_order;
        k.Sort(items);
    }
}
