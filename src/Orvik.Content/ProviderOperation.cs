/*
 * Carries one location from request to release. Start calls the provider at once, or after the
 * dependency group completes, and the provider ends the request through the ProvideHandle wrapped
 * around this operation. The operation leaves the manager's cache under its key when it fails or
 * is destroyed. Destruction also hands a successful result back to the provider and drops the
 * reference on the dependencies.
 */
namespace Orvik.Content;

/// <summary>Loads one location: waits for its dependencies, then hands the request to its provider.</summary>
internal sealed class ProviderOperation : AsyncOperationBase
{
    private readonly IResourceProvider _provider;
    private readonly GroupOperation? _dependencies;
    private readonly ResourceManager.CacheKey _key;

    public ProviderOperation(ResourceManager rm, IResourceProvider provider, IResourceLocation location, string internalId,
        Type type, GroupOperation? dependencies, ResourceManager.CacheKey key)
    {
        ResourceManager = rm;
        _provider = provider;
        Location = location;
        InternalId = internalId;
        RequestedType = type;
        _dependencies = dependencies;
        _key = key;
    }

    public ResourceManager ResourceManager { get; }

    public IResourceLocation Location { get; }

    public string InternalId { get; }

    public Type RequestedType { get; }

    public Func<float>? ProgressCallback { get; set; }

    public Func<DownloadStatus>? DownloadCallback { get; set; }

    public override string DebugName => InternalId;

    public override float PercentComplete
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }
            var own = ProgressCallback?.Invoke() ?? 0f;
            // The whole group and the provider's own work weigh half each: a group at 1 with own
            // progress 0.5 gives 0.75. Without a callback own stays 0 until IsDone.
            return _dependencies is null ? own : (_dependencies.PercentComplete + own) / 2f;
        }
    }

    public override DownloadStatus GetDownloadStatus()
    {
        var own = DownloadCallback?.Invoke() ?? new DownloadStatus(0, 0, IsDone);
        if (_dependencies is null)
        {
            // The callback's IsDone is replaced, since the bytes can all be in before the provider
            // has completed the request.
            return own with { IsDone = IsDone };
        }
        var d = _dependencies.GetDownloadStatus();
        return new DownloadStatus(own.TotalBytes + d.TotalBytes, own.DownloadedBytes + d.DownloadedBytes, IsDone);
    }

    public void Start()
    {
        if (_dependencies is null)
        {
            Run();
        }
        else
        {
            _dependencies.OnCompleted(_ => Run());
        }
    }

    public void GetDependencies(IList<object?> results)
    {
        results.Clear();
        if (_dependencies?.Result is List<object?> list)
        {
            foreach (var r in list)
            {
                results.Add(r);
            }
        }
    }

    private void Run()
    {
        // The wait for dependencies can outlast this operation, so the provider must not start
        // once it is destroyed or done.
        if (IsDestroyed || IsDone)
        {
            return;
        }
        if (_dependencies is { Status: not AsyncOperationStatus.Succeeded })
        {
            Complete(null, false, new InvalidOperationException(
                $"Failed to load '{InternalId}': a dependency failed: {_dependencies.OperationException?.Message}",
                _dependencies.OperationException));
            return;
        }
        try
        {
            _provider.Provide(new ProvideHandle(this));
        }
        catch (Exception e)
        {
            // A throwing provider becomes a failed operation instead of an exception in the caller
            // of Start or in the group's completion callback.
            Complete(null, false, e);
        }
    }

    protected override void OnCompletedInternal()
    {
        // A failed request is not kept: the next request for the same location tries again.
        if (Status == AsyncOperationStatus.Failed)
        {
            ResourceManager.RemoveFromCache(_key, this);
        }
    }

    protected override void DiscardLateResult(object? result) => ReleaseResult(result);

    /// <summary>
    /// Exceptions end here in the log, so a failing provider cannot keep Destroy from releasing the
    /// dependencies.
    /// </summary>
    private void ReleaseResult(object? result)
    {
        try
        {
            _provider.Release(Location, result);
        }
        catch (Exception e)
        {
            ContentLog.Error($"Failed to release '{InternalId}': {e.Message}");
        }
    }

    protected override void Destroy()
    {
        ResourceManager.RemoveFromCache(_key, this);
        if (Status == AsyncOperationStatus.Succeeded)
        {
            ReleaseResult(Result);
        }
        // Comes after the result's release, so the dependencies are still held while the provider
        // frees what was loaded from them.
        _dependencies?.Release();
    }
}
