/*
 * Each raise walks the subscriber array current at its start, in order on the caller's thread, so
 * a callback that throws stops those after it.
 */
namespace Strut.Engine;

public sealed class CallbackList : CallbackListBase<Action>
{
    public void Invoke() { foreach (var c in Snapshot()) c(); }
}

public sealed class CallbackList<T> : CallbackListBase<Action<T>>
{
    public void Invoke(T arg) { foreach (var c in Snapshot()) c(arg); }
}

public sealed class CallbackList<T1, T2> : CallbackListBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b) { foreach (var c in Snapshot()) c(a, b); }
}
