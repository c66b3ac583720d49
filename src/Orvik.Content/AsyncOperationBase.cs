/*
 * Gives asynchronous work a common life cycle: a reference count, a single move from pending to
 * succeeded or failed, and callbacks that run on completion. Complete stores the outcome and then
 * notifies subscribers, while the last Release ends the operation through Destroy.
 * CompletedOperation finishes inside its constructor; GroupOperation needs a call to Start, which
 * subscribes to its children and finishes when the last one reports. Counts and callback lists
 * change without locks, so these calls belong on one thread.
 */
namespace Orvik.Content;

/// <summary>
/// One request of the content system. Handles share it and count references; at zero it is destroyed, which releases
/// what it holds. It completes once, on the main thread.
/// </summary>
internal abstract class AsyncOperationBase
{
    /// <summary>
    /// Starts at 1 for the creator, so that reference needs a Release too, as does each successful
    /// Acquire.
    /// </summary>
    private int _refCount = 1;
    private List<Action<AsyncOperationBase>>? _completed;

    public AsyncOperationStatus Status { get; private set; }

    public object? Result { get; private set; }

    public Exception? OperationException { get; private set; }

    public bool IsDone => Status != AsyncOperationStatus.None;

    public int ReferenceCount => _refCount;

    public bool IsDestroyed => _refCount <= 0;

    public abstract string DebugName { get; }

    public virtual float PercentComplete => IsDone ? 1f : 0f;

    public virtual DownloadStatus GetDownloadStatus() => new(0, 0, IsDone);

    public void Acquire()
    {
        // A count of zero cannot be revived, because Destroy has already given up what the
        // operation held.
        if (_refCount <= 0)
        {
            throw new InvalidOperationException($"Failed to acquire '{DebugName}': the operation was already released.");
        }
        _refCount++;
    }

    public void Release()
    {
        // Surplus calls stop here, which keeps the count at zero and Destroy from running twice.
        if (_refCount <= 0)
        {
            return;
        }
        if (--_refCount == 0)
        {
            // Callbacks are dropped without being run: releasing the last reference while the
            // operation is pending means its subscribers are never notified.
            _completed = null;
            Destroy();
        }
    }

    /// <summary>Runs <paramref name="callback"/> at completion; at once when already complete.</summary>
    public void OnCompleted(Action<AsyncOperationBase> callback)
    {
        if (IsDone)
        {
            Invoke(callback);
            return;
        }
        (_completed ??= new List<Action<AsyncOperationBase>>(2)).Add(callback);
    }

    public void RemoveCompleted(Action<AsyncOperationBase> callback) => _completed?.Remove(callback);

    public void Complete(object? result, bool success, Exception? exception)
    {
        if (IsDone)
        {
            return;
        }
        // Reached when the work ends after the last release: Status stays None, and only a
        // successful result goes to DiscardLateResult.
        if (IsDestroyed)
        {
            if (success)
            {
                DiscardLateResult(result);
            }
            return;
        }
        Result = result;
        OperationException = success ? null : exception ?? new InvalidOperationException($"Failed to complete '{DebugName}'.");
        Status = success ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed;
        OnCompletedInternal();
        var callbacks = _completed;
        // Detached before the loop, so RemoveCompleted cannot alter the list being enumerated.
        // Status is already set, so a callback that subscribes another one gets it run at once.
        _completed = null;
        if (callbacks is null)
        {
            return;
        }
        foreach (var c in callbacks)
        {
            Invoke(c);
        }
    }

    protected virtual void OnCompletedInternal()
    {
    }

    protected virtual void Destroy()
    {
    }

    /// <summary>A result that arrived after the last reference was released.</summary>
    protected virtual void DiscardLateResult(object? result)
    {
    }

    /// <summary>
    /// Exceptions are logged and swallowed, so one failing callback neither stops the later ones
    /// nor reaches the caller of Complete.
    /// </summary>
    private void Invoke(Action<AsyncOperationBase> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception e)
        {
            ContentLog.Error($"Failed to run the completion of '{DebugName}': {e}");
        }
    }

    public override string ToString() => DebugName;
}

/// <summary>An operation that is complete when created.</summary>
internal sealed class CompletedOperation : AsyncOperationBase
{
    private readonly string _name;

    public CompletedOperation(string name, object? result, bool success, Exception? exception)
    {
        // Set first, because Complete reads DebugName when a failure comes without an exception.
        _name = name;
        Complete(result, success, exception);
    }

    public override string DebugName => _name;
}

/// <summary>Waits for several operations; its result is their results in order.</summary>
internal sealed class GroupOperation : AsyncOperationBase
{
    private readonly List<AsyncOperationBase> _ops;
    private int _pending;

    /// <summary>Takes over one reference of each operation.</summary>
    public GroupOperation(List<AsyncOperationBase> ops, string name)
    {
        _ops = ops;
        DebugName = name;
        // Counted before Start subscribes, since children already done call OnOne at once: with
        // three children, two of them done, the count drops from 3 to 1 and the group waits for
        // the third.
        _pending = ops.Count;
    }

    public override string DebugName { get; }

    public IReadOnlyList<AsyncOperationBase> Operations => _ops;

    public override float PercentComplete
    {
        get
        {
            if (IsDone || _ops.Count == 0)
            {
                return 1f;
            }
            // Unweighted mean, whatever the download sizes: children at 1 and 0.5 give 0.75.
            var sum = 0f;
            foreach (var o in _ops)
            {
                sum += o.PercentComplete;
            }
            return sum / _ops.Count;
        }
    }

    public override DownloadStatus GetDownloadStatus()
    {
        long total = 0, done = 0;
        foreach (var o in _ops)
        {
            var s = o.GetDownloadStatus();
            total += s.TotalBytes;
            done += s.DownloadedBytes;
        }
        return new DownloadStatus(total, done, IsDone);
    }

    public void Start()
    {
        // Without children OnOne would never run, so an empty group succeeds here with an empty
        // list.
        if (_ops.Count == 0)
        {
            Finish();
            return;
        }
        foreach (var o in _ops)
        {
            o.OnCompleted(OnOne);
        }
    }

    private void OnOne(AsyncOperationBase _)
    {
        if (--_pending == 0)
        {
            Finish();
        }
    }

    /// <summary>
    /// Gathers results in list order, not completion order, and reports the first failure in that
    /// order. Complete gives every failed child an exception, so a null failure means that all
    /// succeeded. The list is stored even when the group fails.
    /// </summary>
    private void Finish()
    {
        var results = new List<object?>(_ops.Count);
        Exception? failure = null;
        foreach (var o in _ops)
        {
            results.Add(o.Result);
            if (o.Status != AsyncOperationStatus.Succeeded && failure is null)
            {
                failure = o.OperationException;
            }
        }
        Complete(results, failure is null, failure);
    }

    protected override void Destroy()
    {
        // Children that others still hold live on; their later OnOne calls can only reach
        // Complete, which stores nothing in a destroyed group.
        foreach (var o in _ops)
        {
            o.Release();
        }
    }
}
