using System.Collections;

namespace Orvik.Engine;

/// <summary>
/// A routine that runs one step per frame on a behaviour. It yields <c>null</c> (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, <see cref="WaitForEndOfFrame"/>, another <see cref="FrameTask"/> (waits for it to end),
/// a <see cref="Task"/> (waits until it completed; checked once per frame, so completions stay on the main thread)
/// or a nested <see cref="IEnumerator"/> (runs it to its end, first step at once). Anything else waits one frame. An exception in a step ends
/// the task and is logged.
/// </summary>
public sealed class FrameTask
{
    internal readonly Stack<IEnumerator> Routines = new();
    internal object? Waiting;
    internal double ResumeAt;
    internal int SteppedFrame = -1;

    internal FrameTask(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Routines.Push(routine);
    }

    public Behaviour? Owner { get; }

    public bool IsRunning => !IsDone;

    /// <summary>True when the routine ended, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The exception that ended the task, if any.</summary>
    public Exception? Error { get; internal set; }

    public void Stop() => Finish();

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Routines.Clear();
        Waiting = null;
        Owner?.Tasks?.Remove(this);
    }
}
