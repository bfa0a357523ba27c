using System.Collections;

namespace Strut.Engine;

/// <summary>
/// Steps frame tasks once per frame, after the ticks. A wait of seconds accumulates the scaled
/// frame time from the frame after the wait began and ends in the first frame whose total
/// reaches the length (so "one second" at 60 fps may end on the 61st frame, as float sums go).
/// A task waiting on another resumes in the frame the other ends.
/// </summary>
public sealed class TaskScheduler
{
    private readonly World m_world;
    private readonly List<FrameTask> m_tasks = new();
    private bool m_anyDone;

    internal TaskScheduler(World world) { m_world = world; }

    public int Count => m_tasks.Count;

    /// <summary>Starts a task; it runs at once up to its first suspension.</summary>
    public FrameTask Start(Component? owner, IEnumerator routine)
    {
        var t = new FrameTask(owner, routine) { m_scheduler = this };
        if (owner != null)
        {
            if (owner.IsRemoved) { t.IsDone = t.IsStopped = true; return t; }
            owner.m_taskCount++;
        }
        m_tasks.Add(t);
        Advance(t);
        return t;
    }

    internal void Step()
    {
        int frame = m_world.Time.FrameCount;
        float dt = m_world.Time.DeltaTime;
        int count = m_tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = m_tasks[i];
            if (t.IsDone) continue;
            switch (t.m_wait)
            {
                case FrameTask.WaitKind.Frame:
                    if (frame >= t.m_resumeFrame) Advance(t);
                    break;
                case FrameTask.WaitKind.Seconds:
                    if (frame < t.m_resumeFrame) break;
                    t.m_elapsed += dt;
                    if (t.m_elapsed >= t.m_seconds) Advance(t);
                    break;
                case FrameTask.WaitKind.Task:
                    break; // resumed by the inner task's end
                default:
                    Advance(t);
                    break;
            }
        }
        if (m_anyDone)
        {
            m_tasks.RemoveAll(static t => t.IsDone);
            m_anyDone = false;
        }
    }

    private void Advance(FrameTask t)
    {
        while (true)
        {
            bool more;
            try { more = t.m_routine!.MoveNext(); }
            catch (Exception e)
            {
                m_world.Log.Exception(e, t.Owner);
                more = false;
            }
            if (t.IsDone) return; // stopped from inside its own body
            if (!more) { Finish(t); return; }

            object? cur = t.m_routine!.Current;
            switch (cur)
            {
                case null:
                    t.m_wait = FrameTask.WaitKind.Frame;
                    t.m_resumeFrame = m_world.Time.FrameCount + 1;
                    return;
                case Wait.SecondsWait w:
                    t.m_wait = FrameTask.WaitKind.Seconds;
                    t.m_seconds = w.m_seconds;
                    t.m_elapsed = 0f;
                    t.m_resumeFrame = m_world.Time.FrameCount + 1;
                    Wait.Release(w);
                    return;
                case FrameTask inner:
                    if (inner.IsDone) continue;
                    t.m_wait = FrameTask.WaitKind.Task;
                    t.m_inner = inner;
                    inner.m_waiter = t;
                    return;
                case IEnumerator routine:
                {
                    var inner2 = Start(t.Owner, routine);
                    if (inner2.IsDone) continue;
                    t.m_wait = FrameTask.WaitKind.Task;
                    t.m_inner = inner2;
                    inner2.m_waiter = t;
                    return;
                }
                default:
                    // Unknown yields count as one frame.
                    t.m_wait = FrameTask.WaitKind.Frame;
                    t.m_resumeFrame = m_world.Time.FrameCount + 1;
                    return;
            }
        }
    }

    internal void Finish(FrameTask t)
    {
        if (t.IsDone) return;
        t.IsDone = true;
        m_anyDone = true;
        if (t.Owner != null) t.Owner.m_taskCount--;
        t.m_routine = null;
        if (t.m_inner != null)
        {
            // Stopping a task stops what it is waiting on: the inner task is part of its work.
            var inner = t.m_inner;
            inner.m_waiter = null;
            t.m_inner = null;
            if (t.IsStopped && !inner.IsDone) { inner.IsStopped = true; Finish(inner); }
        }
        var waiter = t.m_waiter;
        t.m_waiter = null;
        if (waiter != null && !waiter.IsDone && waiter.m_inner == t)
        {
            waiter.m_inner = null;
            waiter.m_wait = FrameTask.WaitKind.None;
            Advance(waiter);
        }
    }

    internal void StopOwnedBy(Component owner)
    {
        for (int i = 0; i < m_tasks.Count; i++)
        {
            var t = m_tasks[i];
            if (!t.IsDone && t.Owner == owner) { t.IsStopped = true; Finish(t); }
        }
    }
}
