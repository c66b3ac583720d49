using Orvik.Content;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Loading that completes inside the call or fails with a message: what <c>require</c> needs, since it cannot wait
/// for a frame. Usable once the content system has finished initialising.
/// </summary>
public static class SyncAddressable
{
    private static bool s_Initialized;

    public static bool Ready => s_Initialized;

    /// <summary>Marks the content system initialised, whether or not that succeeded.</summary>
    public static void InitDone() => s_Initialized = true;

    /// <summary>Loads one asset; the request is kept, so the asset stays loaded.</summary>
    public static T LoadAsset<T>(object key)
    {
        CheckReady();
        var handle = ContentSystem.Current.LoadAssetAsync<T>(key);
        if (handle.IsDone)
        {
            if (handle.Result is { } result)
            {
                return result;
            }
            throw new InvalidOperationException(WithException("Sync LoadAsset has null result " + key, handle.OperationException));
        }
        throw new InvalidOperationException("Sync LoadAsset failed to load in a sync way! " + key);
    }

    /// <summary>
    /// Makes a copy of the object template at <paramref name="key"/> under <paramref name="parent"/>; the content system
    /// tracks it, so it is released through <c>AddressableHelper.ReleaseInstance</c>.
    /// </summary>
    public static SceneObject Instantiate(object key, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        CheckReady();
        var handle = ContentSystem.Current.InstantiateAsync(key, parent, instantiateInWorldSpace, trackHandle: true);
        if (handle.IsDone)
        {
            if (handle.Result is { } go && EngineObject.Exists(go))
            {
                return go;
            }
            throw new InvalidOperationException(WithException("Sync Instantiate has null result " + key, handle.OperationException));
        }
        throw new InvalidOperationException("Sync Instantiate failed to finish! " + key);
    }

    internal static string WithException(string message, Exception? e) =>
        e is null ? message : message + " Exception: " + e;

    private static void CheckReady()
    {
        if (!s_Initialized)
        {
            throw new InvalidOperationException("Whoa there friend!  We haven't init'd yet!");
        }
    }

    /// <summary>Clears the ready flag; tests only (the program never resets it).</summary>
    internal static void ResetForTests() => s_Initialized = false;
}
