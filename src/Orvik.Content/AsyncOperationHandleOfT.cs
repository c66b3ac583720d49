/*
 * Forwards state, release and events to Untyped and acquires no reference of its own, so a release
 * through either handle ends both. Handlers are wrapped in relays that pass this typed view on.
 */
namespace Orvik.Content;

/// <summary>A typed view of an <see cref="AsyncOperationHandle"/>; both stand for the same one reference.</summary>
public sealed class AsyncOperationHandle<T>
{
    /// <summary>
    /// Maps a handler to its relay, because unsubscribing needs the very delegate that was
    /// subscribed; a handler can therefore be removed only through the view it was added to.
    /// </summary>
    private Dictionary<Action<AsyncOperationHandle<T>>, Action<AsyncOperationHandle>>? _subscriptions;

    internal AsyncOperationHandle(AsyncOperationHandle untyped) => Untyped = untyped;

    public AsyncOperationHandle Untyped { get; }

    public AsyncOperationStatus Status => Untyped.Status;

    public bool IsDone => Untyped.IsDone;

    /// <summary>
    /// Null or a result of another type reads as default, such as 0 for int, so check Status to
    /// tell a failure from a value.
    /// </summary>
    public T? Result => Untyped.Result is T t ? t : default;

    public Exception? OperationException => Untyped.OperationException;

    public float PercentComplete => Untyped.PercentComplete;

    public string DebugName => Untyped.DebugName;

    public bool IsValid() => Untyped.IsValid();

    public DownloadStatus GetDownloadStatus() => Untyped.GetDownloadStatus();

    public event Action<AsyncOperationHandle<T>> Completed
    {
        add
        {
            Action<AsyncOperationHandle> relay = _ => value(this);
            (_subscriptions ??= new()).TryAdd(value, relay);
            Untyped.Completed += relay;
        }
        remove
        {
            if (_subscriptions is not null && _subscriptions.Remove(value, out var relay))
            {
                Untyped.Completed -= relay;
            }
        }
    }

    public void Release() => Untyped.Release();

    public static implicit operator AsyncOperationHandle(AsyncOperationHandle<T> handle) => handle.Untyped;

    public override string ToString() => Untyped.ToString();
}
