/*
 * Reads an id either from disk, finishing inside Provide, or through the manager's TextFetcher,
 * finishing later when the completion queue runs the posted action. Both paths end in Complete,
 * which decodes the bytes to the requested type. An unreadable file, an unset fetcher or a failed
 * fetch completes the handle as failed, with an exception.
 */
namespace Orvik.Content;

/// <summary>Text and byte data from local files, as text, <see cref="TextAsset"/> or bytes; completes at once.</summary>
public class TextDataProvider : ResourceProviderBase
{
    public override Type GetDefaultType(IResourceLocation location) => typeof(string);

    /// <summary>
    /// Judged by the requested type alone; the location's own type is ignored.
    /// </summary>
    public override bool CanProvide(Type type, IResourceLocation location) =>
        type == typeof(string) || type == typeof(TextAsset) || type == typeof(byte[]) || type == typeof(object);

    public override void Provide(ProvideHandle handle)
    {
        var id = handle.InternalId;
        if (ContentPaths.IsWebAddress(id))
        {
            ProvideRemote(handle);
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Denied access is reported as FileNotFoundException too; the inner exception keeps
            // the real cause.
            handle.Complete<object?>(null, false, new FileNotFoundException($"Failed to read '{id}': {e.Message}", id, e));
            return;
        }
        Complete(handle, bytes);
    }

    protected static void Complete(ProvideHandle handle, byte[] bytes)
    {
        // Object gives the decoder nothing to aim at, so it becomes string, in line with
        // GetDefaultType.
        var type = handle.Type == typeof(object) ? typeof(string) : handle.Type;
        var result = AssetDecoders.Decode(handle.InternalId, bytes, type);
        handle.Complete(result, result is not null, result is null
            ? new InvalidOperationException($"Failed to read '{handle.InternalId}': no decoder for {type.Name}.")
            : null);
    }

    protected virtual void ProvideRemote(ProvideHandle handle)
    {
        var fetcher = handle.ResourceManager.TextFetcher;
        if (fetcher is null)
        {
            handle.Complete<object?>(null, false, new InvalidOperationException(
                $"Failed to read '{handle.InternalId}': no web transport is set."));
            return;
        }
        var completions = handle.ResourceManager.Completions;
        fetcher(handle.InternalId).ContinueWith(t =>
        {
            // The continuation runs on a pool thread, so it only posts; decoding and completing
            // the handle happen where the queue is drained.
            completions.Enqueue(() =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    Complete(handle, t.Result);
                }
                else
                {
                    // A cancelled task has a null Exception, so a new OperationCanceledException
                    // supplies the message.
                    var e = t.Exception?.GetBaseException() ?? new OperationCanceledException();
                    handle.Complete<object?>(null, false, new InvalidOperationException(
                        $"Failed to read '{handle.InternalId}': {e.Message}", e));
                }
            });
        }, TaskScheduler.Default);
    }
}
