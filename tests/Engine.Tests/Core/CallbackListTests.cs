using Strut.Engine;

namespace Strut.Engine.Tests.Core;

/// <summary>Callback lists: raised in subscription order, changes seen from the next raise, no garbage in play.</summary>
public class CallbackListTests
{
    [Fact]
    public void TheFirstRaiseAllocatesNothing()
    {
        // Another list raised first, so what is measured is the list, not the code being compiled.
        var warm = new CallbackList<int>();
        warm.Subscribe(static _ => { });
        warm.Invoke(0);
        var list = new CallbackList<int>();
        int sum = 0;
        list.Subscribe(v => sum += v);
        list.Subscribe(v => sum += 10 * v);
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Invoke(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(11, sum);
    }

    [Fact]
    public void ChangesMadeWhileRaisingAreSeenFromTheNextRaise()
    {
        var list = new CallbackList();
        var calls = new List<string>();
        Action? late = null;
        Action first = null!;
        first = () =>
        {
            calls.Add("first");
            list.Unsubscribe(first);
            late ??= () => calls.Add("late");
            list.Subscribe(late);
        };
        list.Subscribe(first);
        list.Subscribe(() => calls.Add("second"));
        list.Invoke();
        Assert.Equal(new[] { "first", "second" }, calls);
        calls.Clear();
        list.Invoke();
        Assert.Equal(new[] { "second", "late" }, calls);
        list.Clear();
        calls.Clear();
        list.Invoke();
        Assert.Empty(calls);
    }
}
