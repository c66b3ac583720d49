namespace Orvik.Content;

/// <summary>
/// One reference to a request of the content system: status, result, error, progress and a completion event.
/// Release it once when done; releasing the last reference frees what the request loaded.
/// </summary>
public sealed class AsyncOperationHandle
{
    private AsyncOperationBase? _op;
    private readonly AsyncOperationBase _snapshot;
    private Dictionary<Action<AsyncOperationHandle>, Action<AsyncOperationBase>>? _subscriptions;

    internal AsyncOperationHandle(AsyncOperationBase op)
    {
        _op = op;
        _snapshot = op;
    }

    internal AsyncOperationBase Operation => _snapshot;

    public AsyncOperationStatus Status => _snapshot.Status;

    public bool IsDone => _snapshot.IsDone;

    public object? Result => _snapshot.Result;

    public Exception? OperationException => _snapshot.OperationException;

    public float PercentComplete => _snapshot.PercentComplete;

    public string DebugName => _snapshot.DebugName;

    /// <summary>True until this handle is released.</summary>
    public bool IsValid() => _op is not null;

    public DownloadStatus GetDownloadStatus() => _snapshot.GetDownloadStatus();

    /// <summary>Raised on the main thread when the request completes; at once for a request already complete.</summary>
    public event Action<AsyncOperationHandle> Completed
    {
        add
        {
            Action<AsyncOperationBase> relay = _ => value(this);
            (_subscriptions ??= new()).TryAdd(value, relay);
            _snapshot.OnCompleted(relay);
        }
        remove
        {
            if (_subscriptions is not null && _subscriptions.Remove(value, out var relay))
            {
                _snapshot.RemoveCompleted(relay);
            }
        }
    }

    /// <summary>Drops this reference; a second call does nothing.</summary>
    public void Release()
    {
        var op = _op;
        _op = null;
        op?.Release();
    }

    /// <summary>A typed view of the same reference.</summary>
    public AsyncOperationHandle<T> Convert<T>() => new(this);

    public override string ToString() => $"{DebugName} ({Status})";
}
