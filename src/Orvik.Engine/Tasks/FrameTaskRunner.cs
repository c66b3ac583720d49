/*
 * Steps coroutine-like tasks for one engine by pumping their iterators. Start runs a task's first
 * step at once; after that RunFrame resumes the tasks whose wait is over, and RunEndOfFrame
 * resumes those parked until the end of the frame. Advance does the stepping and records in the
 * task what it waits for, and IsReady reads that record back on later frames. Finished tasks stay
 * listed until RunFrame sweeps them out.
 */
using System.Collections;

namespace Orvik.Engine;

/// <summary>Advances the frame tasks of one engine, in the order they were started.</summary>
internal sealed class FrameTaskRunner
{
    /// <summary>
    /// Matches no typed case in IsReady, so it falls to the default branch, which compares frame
    /// numbers.
    /// </summary>
    private static readonly object NextFrame = new();

    private readonly GameEngine _engine;
    private readonly List<FrameTask> _tasks = [];
    private readonly List<FrameTask> _endOfFrame = [];

    public FrameTaskRunner(GameEngine engine)
    {
        _engine = engine;
    }

    public int Count => _tasks.Count;

    /// <summary>
    /// Listed before its first step runs, so tasks which that step starts come after it in the
    /// order.
    /// </summary>
    public void Start(FrameTask task)
    {
        _tasks.Add(task);
        Advance(task);
    }

    public void RunFrame()
    {
        // The count is taken up front: tasks started by a step are appended, have already had
        // their first step, and are not visited in this pass.
        int n = _tasks.Count;
        for (int i = 0; i < n; i++)
        {
            FrameTask t = _tasks[i];
            if (!t.IsDone && IsReady(t))
            {
                Advance(t);
            }
        }
        // Removal waits until the loop is over, so indices stay valid while steps finish tasks.
        _tasks.RemoveAll(static t => t.IsDone);
    }

    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }
        // Works on a copy because a resumed task may yield another end-of-frame wait, which then
        // belongs to the next call instead of extending this one.
        FrameTask[] batch = [.. _endOfFrame];
        _endOfFrame.Clear();
        foreach (FrameTask t in batch)
        {
            if (!t.IsDone && t.Waiting is WaitForEndOfFrame)
            {
                Advance(t);
            }
        }
    }

    public void Clear()
    {
        foreach (FrameTask t in _tasks)
        {
            t.Finish();
        }
        _tasks.Clear();
        _endOfFrame.Clear();
    }

    private bool IsReady(FrameTask t)
    {
        switch (t.Waiting)
        {
            case null:
                // A task started (or resumed) earlier in this frame waits for the next one.
                return t.SteppedFrame != _engine.Time.FrameCount;
            case WaitForSeconds:
                return _engine.Time.Time >= t.ResumeAt;
            case WaitForSecondsRealtime:
                return _engine.Time.RealtimeSinceStartup >= t.ResumeAt;
            // Only RunEndOfFrame resumes these.
            case WaitForEndOfFrame:
                return false;
            case FrameTask other:
                return other.IsDone;
            case Task pending:
                return pending.IsCompleted;
            // Must stay below the built-in waits: they inherit a KeepWaiting of false and would
            // resume at the first check.
            case FrameWait custom:
                try
                {
                    return !custom.KeepWaiting;
                }
                catch (Exception e)
                {
                    Fail(t, e);
                    return false;
                }
            default:
                return t.SteppedFrame != _engine.Time.FrameCount;
        }
    }

    /// <summary>Runs the task until it yields something to wait for, or ends.</summary>
    private void Advance(FrameTask t)
    {
        t.Waiting = null;
        t.SteppedFrame = _engine.Time.FrameCount;
        // Loops without giving up the frame while there is nothing to wait for: a nested routine
        // was pushed, one ended and its parent continues, or the yielded task had already
        // finished.
        while (!t.IsDone && t.Routines.Count > 0)
        {
            IEnumerator top = t.Routines.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(t, e);
                return;
            }
            // The step may have stopped its own task, which empties the stack, so popping it below
            // would throw.
            if (t.IsDone)
            {
                return;
            }
            if (!more)
            {
                t.Routines.Pop();
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    t.Routines.Push(nested);
                    continue;
                case FrameTask other when !other.IsDone:
                    t.Waiting = other;
                    return;
                case FrameTask:
                    continue;
                case Task pending when !pending.IsCompleted:
                    t.Waiting = pending;
                    return;
                case Task:
                    continue;
                case WaitForSeconds ws:
                    t.Waiting = ws;
                    // The deadline is kept on the task, not the wait object, so tasks can share
                    // one. Yielding 0.5 s at time 10 gives 10.5, and the first RunFrame at or past
                    // that resumes it.
                    t.ResumeAt = _engine.Time.Time + ws.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    t.Waiting = wr;
                    t.ResumeAt = _engine.Time.RealtimeSinceStartup + wr.Seconds;
                    return;
                case WaitForEndOfFrame eof:
                    t.Waiting = eof;
                    _endOfFrame.Add(t);
                    return;
                case FrameWait fw:
                    t.Waiting = fw;
                    return;
                default:
                    t.Waiting = NextFrame;
                    return;
            }
        }
        t.Finish();
    }

    private void Fail(FrameTask t, Exception e)
    {
        t.Error = e;
        t.Finish();
        string owner = t.Owner is { } o && !o.IsDestroyed ? $" on '{o.Name}'" : string.Empty;
        _engine.Log.Error($"Failed to run a frame task{owner}: {e.Message}", e);
    }
}
