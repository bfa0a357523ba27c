using System.Collections;

namespace Strut.Engine;

/// <summary>
/// A routine that runs across frames (a C# iterator). Yield <c>null</c> to wait one frame,
/// <see cref="Wait.Seconds"/> to wait scaled seconds, or another <see cref="FrameTask"/> (or an
/// iterator, started as a task of the same owner) to wait until it ends. A stopped task is never
/// stepped again; a task stops when its owner is destroyed. A task cannot be restarted.
/// </summary>
public sealed class FrameTask
{
    internal enum WaitKind { None, Frame, Seconds, Task }

    internal IEnumerator? m_routine;
    internal WaitKind m_wait;
    internal int m_resumeFrame;
    internal float m_seconds;
    internal float m_elapsed;
    internal FrameTask? m_inner;
    internal FrameTask? m_waiter;

    internal FrameTask(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        m_routine = routine;
    }

    public Component? Owner { get; }
    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
    public bool IsStopped { get; internal set; }
    public bool IsRunning => !IsDone;

    internal TaskScheduler? m_scheduler;

    /// <summary>Stops the task; it is never stepped again.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsStopped = true;
        m_scheduler?.Finish(this);
    }
}
