using System.Numerics;

namespace Orvik.Content;

/// <summary>What ties the content system to the engine: options, the per-frame drain, templates and instances.</summary>
public sealed partial class ContentSystem : IAssetResolver
{
    private readonly Dictionary<SceneObject, AsyncOperationHandle> _instances = new(ReferenceEqualityComparer.Instance);
    private ContentPump? _pump;

    /// <summary>
    /// Options from the current engine: its built-in resources folder (else "resources" beside the program) and its
    /// persistent data folder.
    /// </summary>
    public static ContentOptions OptionsFromEngine()
    {
        var engine = GameEngine.Current;
        return new ContentOptions
        {
            BuiltinResourcesPath = engine?.Options.BuiltinResourcesPath ?? Path.Combine(AppContext.BaseDirectory, "resources"),
            PersistentDataPath = engine?.PersistentDataPath,
        };
    }

    /// <summary>Instances made by <see cref="InstantiateAsync(object, Transform?, bool, bool)"/> and not yet released.</summary>
    public int TrackedInstanceCount => _instances.Count;

    /// <summary>Makes a copy of the object template at <paramref name="key"/> under <paramref name="parent"/>.</summary>
    public AsyncOperationHandle<SceneObject> InstantiateAsync(object key, Transform? parent = null,
        bool instantiateInWorldSpace = false, bool trackHandle = true) =>
        Instantiate(key, t => t.Instantiate(parent, instantiateInWorldSpace), trackHandle);

    /// <summary>Makes a copy at a position and rotation, under <paramref name="parent"/>.</summary>
    public AsyncOperationHandle<SceneObject> InstantiateAsync(object key, Vector3 position, Quaternion rotation,
        Transform? parent = null, bool trackHandle = true) =>
        Instantiate(key, t => t.Instantiate(position, rotation, parent), trackHandle);

    /// <summary>Destroys an instance this system made and drops its template reference; false for any other object.</summary>
    public bool ReleaseInstance(SceneObject? instance)
    {
        if (instance is null || !_instances.Remove(instance, out var handle))
        {
            return false;
        }
        EngineObject.Destroy(instance);
        handle.Release();
        return true;
    }

    /// <summary>Releases an instantiation handle: its instance is destroyed when it is still tracked.</summary>
    public bool ReleaseInstance(AsyncOperationHandle handle)
    {
        if (handle.Result is SceneObject go && _instances.TryGetValue(go, out var tracked) && ReferenceEquals(tracked, handle))
        {
            return ReleaseInstance(go);
        }
        if (!handle.IsValid())
        {
            return false;
        }
        if (handle.Result is SceneObject other)
        {
            EngineObject.Destroy(other);
        }
        handle.Release();
        return true;
    }

    /// <summary>Resolves asset references of templates by address or GUID, from bundles that load at once.</summary>
    public EngineObject? Resolve(AssetKey key, Type type)
    {
        var k = key.Address ?? key.Guid;
        if (k is null || !Locate(k, type, out var locations))
        {
            return null;
        }
        var op = ResourceManager.Provide(locations![0], type);
        if (op.Status == AsyncOperationStatus.Succeeded && op.Result is EngineObject asset)
        {
            return asset; // kept: the template refers to it for its whole life
        }
        op.Release();
        return null;
    }

    private AsyncOperationHandle<SceneObject> Instantiate(object key, Func<ObjectTemplate, SceneObject> make, bool track)
    {
        AttachPump();
        var k = RuntimeKey(key);
        // Not through LoadAssetAsync: the template's reference belongs to the instance, not to the loaded-asset table.
        AsyncOperationBase load = Locate(k, typeof(ObjectTemplate), out var locations)
            ? ResourceManager.Provide(locations![0], typeof(ObjectTemplate))
            : new CompletedOperation(k.ToString() ?? "", null, false, new KeyNotFoundException(
                $"Failed to locate '{k}': no loaded catalog holds it for type {nameof(ObjectTemplate)}."));
        var chain = new ChainOperation("instantiate " + k);
        var handle = new AsyncOperationHandle(chain);
        chain.Then(load, l =>
        {
            if (l.Status != AsyncOperationStatus.Succeeded || l.Result is not ObjectTemplate template)
            {
                chain.Complete(null, false, l.OperationException);
                return;
            }
            var instance = make(template);
            if (track)
            {
                _instances[instance] = handle;
            }
            chain.Complete(instance, true, null);
        }, keep: true);
        return new AsyncOperationHandle<SceneObject>(handle);
    }

    /// <summary>Puts the per-frame drain into the current engine, unless it is there already.</summary>
    private void AttachPump()
    {
        if (GameEngine.Current is not { IsMainThread: true } engine
            || _pump is not null && Component.Exists(_pump) && ReferenceEquals(_pump.SceneObject.Engine, engine))
        {
            return;
        }
        var go = new SceneObject("ContentSystem");
        SceneObject.DontDestroyOnLoad(go);
        _pump = go.AddComponent<ContentPump>();
        _pump.System = this;
    }

    private void DetachPump()
    {
        if (_pump is { } pump && Component.Exists(pump))
        {
            pump.System = null;
            EngineObject.Destroy(pump.SceneObject);
        }
        _pump = null;
    }
}
