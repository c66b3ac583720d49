namespace Orvik.Content;

/// <summary>An operation made of steps, each waiting for another operation; a step may start the next or complete it.</summary>
internal sealed class ChainOperation : AsyncOperationBase
{
    private readonly List<AsyncOperationBase> _kept = new();
    private AsyncOperationBase? _current;

    public ChainOperation(string name) => DebugName = name;

    public override string DebugName { get; }

    public override float PercentComplete => IsDone ? 1f : _current?.PercentComplete ?? 0f;

    public override DownloadStatus GetDownloadStatus() =>
        _current?.GetDownloadStatus() is { } s ? s with { IsDone = IsDone } : new DownloadStatus(0, 0, IsDone);

    /// <summary>
    /// Runs <paramref name="next"/> when <paramref name="op"/> completes. The reference to <paramref name="op"/> is
    /// dropped afterwards, or, with <paramref name="keep"/>, held until this operation is released.
    /// </summary>
    public void Then(AsyncOperationBase op, Action<AsyncOperationBase> next, bool keep = false)
    {
        _current = op;
        if (keep)
        {
            _kept.Add(op);
        }
        op.OnCompleted(o =>
        {
            try
            {
                if (!IsDestroyed)
                {
                    next(o);
                }
            }
            catch (Exception e)
            {
                Complete(null, false, e);
            }
            finally
            {
                if (!keep)
                {
                    o.Release();
                }
            }
        });
    }

    protected override void Destroy()
    {
        foreach (var o in _kept)
        {
            o.Release();
        }
        _kept.Clear();
    }
}
