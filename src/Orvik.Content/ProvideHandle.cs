namespace Orvik.Content;

/// <summary>What a provider is given for one request: the location, the wanted type, the dependencies' results.</summary>
public readonly struct ProvideHandle
{
    private readonly ProviderOperation _op;

    internal ProvideHandle(ProviderOperation op) => _op = op;

    public IResourceLocation Location => _op.Location;

    /// <summary>The location's internal id after the identifier transform.</summary>
    public string InternalId => _op.InternalId;

    public Type Type => _op.RequestedType;

    public ResourceManager ResourceManager => _op.ResourceManager;

    /// <summary>Fills <paramref name="results"/> with the results of the location's dependencies, in order.</summary>
    public void GetDependencies(IList<object?> results) => _op.GetDependencies(results);

    /// <summary>Ends the request; <paramref name="status"/> true is success. Main thread.</summary>
    public void Complete<T>(T result, bool status, Exception? exception) => _op.Complete(result, status, exception);

    public void SetProgressCallback(Func<float> callback) => _op.ProgressCallback = callback;

    public void SetDownloadProgressCallbacks(Func<DownloadStatus> callback) => _op.DownloadCallback = callback;
}
