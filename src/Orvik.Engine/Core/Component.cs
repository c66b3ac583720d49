namespace Orvik.Engine;

/// <summary>Something attached to a <see cref="SceneObject"/>. Components are created by AddComponent, never with new.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    internal GameEngine EngineInstance => _sceneObject!.EngineInstance;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the scene object.</summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? string.Empty;
        set
        {
            if (_sceneObject is not null)
            {
                _sceneObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>False for null and for destroyed components.</summary>
    public static bool Exists(Component? component) => component is not null && !component.IsDestroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Called once after the engine set the component's fields from authored data or a copy, before Awake.</summary>
    protected internal virtual void OnDeserialized()
    {
    }

    /// <summary>Engine-internal: the component was added to its object; run what creation runs.</summary>
    internal virtual void OnAdded()
    {
    }

    /// <summary>Engine-internal: the object's effective activity changed.</summary>
    internal virtual void OnObjectActivityChanged(bool active)
    {
    }

    /// <summary>Engine-internal: the whole object is going away (OnDisable already ran).</summary>
    internal virtual void DestroyWithObject() => IsDestroyed = true;

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (this is Transform)
        {
            EngineInstance.Log.Error($"Failed to destroy '{Name}': a Transform goes only with its scene object.");
            return;
        }
        RemoveFromObject();
    }

    internal virtual void RemoveFromObject()
    {
        IsDestroyed = true;
        _sceneObject?.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public bool TryGetComponent<T>(out T? component) where T : class => SceneObject.TryGetComponent(out component);
}
