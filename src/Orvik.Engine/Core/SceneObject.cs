/*
 * Holds a node of the scene tree with its components and keeps its effective activity up to date.
 * The transform carries the parent and child links, so searches, activity changes and destruction
 * walk ParentInternal and ChildList. SetActive changes the object's own flag, and RefreshActivity
 * derives the effective one for the subtree, notifying components where it changed. DestroyNow
 * detaches the object, disables the subtree, then destroys it. Component hooks can run inside
 * these calls and alter the lists, so the loops that raise them work on copies or re-read the
 * count.
 */
namespace Orvik.Engine;

/// <summary>
/// An object of the scene hierarchy: a name, layer, tag, active flag and components, always with a
/// <see cref="Engine.Transform"/> first. Objects belong to the engine that is current when they are created.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const string DefaultName = "New Object";
    public const string DefaultTag = "Untagged";

    internal readonly GameEngine EngineInstance;
    /// <summary>
    /// The transform is at index 0: the constructor adds it first and ReplaceTransform swaps it
    /// within the same slot.
    /// </summary>
    internal readonly List<Component> ComponentList = new(4);
    /// <summary>
    /// Consulted on the root of a tree, to which Scene climbs first. Cleared when the object is
    /// destroyed.
    /// </summary>
    internal Scene? RootScene;
    private int _layer;
    private string _tag = DefaultTag;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the parent's effective flag. RefreshActivity must run
    /// after either changes, or look-ups work with a stale state.
    /// </summary>
    private bool _activeInHierarchy;
    private Transform _transform;

    public SceneObject() : this(DefaultName)
    {
    }

    /// <summary>
    /// Creates an object in the active scene. A type derived from <see cref="Engine.Transform"/> among
    /// <paramref name="components"/> becomes the object's transform (how UI objects get their <c>UIRect</c>);
    /// the other types are added in order.
    /// </summary>
    public SceneObject(string name, params Type[] components)
        : this(name, GameEngine.RequireCurrent(), active: true, components)
    {
    }

    internal SceneObject(string name, GameEngine engine, bool active, Type[]? components)
    {
        engine.AssertMainThread();
        EngineInstance = engine;
        Name = name;
        _activeSelf = active;
        // The transform has to exist before other components are added, hence a first pass over
        // the list. If several transform types are given, the last one wins.
        Type transformType = typeof(Transform);
        if (components is not null)
        {
            foreach (Type t in components)
            {
                if (typeof(Transform).IsAssignableFrom(t))
                {
                    // Checked here because transform types skip AddComponent, which rejects
                    // abstract types for the rest.
                    if (t.IsAbstract)
                    {
                        throw new ArgumentException($"Failed to create '{name}': {t.Name} is abstract.", nameof(components));
                    }
                    transformType = t;
                }
            }
        }
        _transform = (Transform)CreateComponentInstance(transformType);
        _transform.Attach(this);
        ComponentList.Add(_transform);
        engine.Scenes.ActiveScene.AddRoot(this);
        // A new object is a root with no parent to consult, so its own flag is the effective one.
        // Set before the loop below so that hooks run by AddComponent see the right state.
        _activeInHierarchy = active;
        if (components is not null)
        {
            foreach (Type t in components)
            {
                if (!typeof(Transform).IsAssignableFrom(t))
                {
                    AddComponent(t);
                }
            }
        }
    }

    public Transform Transform => _transform;

    public GameEngine Engine => EngineInstance;

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene Scene
    {
        get
        {
            Transform t = _transform;
            while (t.ParentInternal is { } p)
            {
                t = p;
            }
            // A root without a scene, such as a destroyed one, reports the active scene instead of
            // null.
            return t.SceneObject.RootScene ?? EngineInstance.Scenes.ActiveScene;
        }
    }

    /// <summary>Layer index 0–31; cameras see an object when bit <c>Layer</c> of their culling mask is set.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
            }
            _layer = value;
        }
    }

    public string Tag
    {
        get => _tag;
        // Null and empty both fall back to the default, so the tag is never null.
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Under an inactive parent only the own flag changes; the effect shows once the parent becomes
    /// active. Does nothing on a destroyed object.
    /// </summary>
    public void SetActive(bool value)
    {
        EngineInstance.AssertMainThread();
        if (IsDestroyed || value == _activeSelf)
        {
            return;
        }
        _activeSelf = value;
        RefreshActivity();
    }

    /// <summary>Recomputes the effective activity of this subtree and raises OnEnable/OnDisable where it changed.</summary>
    internal void RefreshActivity()
    {
        Transform? parent = _transform.ParentInternal;
        bool effective = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        // Descendants depend on this flag, so when it is unchanged the whole subtree can be
        // skipped. For example, a child whose own flag is off stays inactive when its parent is
        // switched on, and the walk stops there.
        if (effective == _activeInHierarchy)
        {
            return;
        }
        // Stored before the hooks run, so they read the new state and a nested call compares
        // against it.
        _activeInHierarchy = effective;
        // Snapshot: hooks may add or remove components. Pooled, since lists toggle cells every frame.
        int count = ComponentList.Count;
        // The rented array can be longer than asked for, so the loop is bounded by count, not by
        // the array's length.
        Component[] comps = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        ComponentList.CopyTo(comps);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (!comps[i].IsDestroyed)
                {
                    comps[i].OnObjectActivityChanged(effective);
                }
            }
        }
        finally
        {
            // Cleared so that the pool does not keep components alive; the finally block returns
            // the array even when a hook throws.
            System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true);
        }
        List<Transform> children = _transform.ChildList;
        // The count is read again on each turn because hooks can change the child list, which
        // would make a foreach throw.
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActivity();
        }
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component and runs its Awake then OnEnable at once when the object is active. Adding a type
    /// derived from <see cref="Engine.Transform"/> replaces a plain Transform, keeping placement and hierarchy.
    /// </summary>
    public Component AddComponent(Type type)
    {
        EngineInstance.AssertMainThread();
        ObjectDestroyedException.ThrowIfDestroyed(this);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"Failed to add component '{type.FullName}': not a concrete component type.", nameof(type));
        }
        if (typeof(Transform).IsAssignableFrom(type))
        {
            return ReplaceTransform(type);
        }
        Component c = CreateComponentInstance(type);
        c.Attach(this);
        ComponentList.Add(c);
        // Runs last, so that hooks find the component attached and already in the list.
        c.OnAdded();
        return c;
    }

    /// <summary>
    /// Leaves out OnAdded and the thread, destroyed and type checks of AddComponent, so these are
    /// up to the caller. Not for transform types: they would be listed without becoming the
    /// object's transform.
    /// </summary>
    internal Component AddComponentDeferred(Type type)
    {
        Component c = CreateComponentInstance(type);
        c.Attach(this);
        ComponentList.Add(c);
        return c;
    }

    /// <summary>
    /// Three cases: the same type returns the current transform, a plain Transform is swapped, and
    /// a different specialised one is refused. References to the old transform taken earlier are
    /// not updated, so read Transform again afterwards.
    /// </summary>
    private Transform ReplaceTransform(Type type)
    {
        if (_transform.GetType() == type)
        {
            return _transform;
        }
        if (_transform.GetType() != typeof(Transform))
        {
            throw new InvalidOperationException(
                $"Failed to add component '{type.Name}': '{Name}' already has a {_transform.GetType().Name}.");
        }
        var replacement = (Transform)CreateComponentInstance(type);
        replacement.Attach(this);
        replacement.TakeOver(_transform);
        Transform old = _transform;
        _transform = replacement;
        ComponentList[ComponentList.IndexOf(old)] = replacement;
        old.MarkReplaced();
        return replacement;
    }

    private static Component CreateComponentInstance(Type type)
    {
        try
        {
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps a constructor's exception; callers get the inner one, with its own
            // type and message.
            throw e.InnerException;
        }
    }

    /// <summary>
    /// T may be an interface, since the constraint only asks for a reference type. With several
    /// matches, the first in list order is returned.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        List<Component> list = ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return [.. result];
    }

    /// <summary>
    /// Empties the caller's list first, so one list can be reused across calls.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public Component[] GetComponents(Type type) =>
        [.. ComponentList.Where(c => type.IsInstanceOfType(c) && !c.IsDestroyed)];

    /// <summary>
    /// Looks at this object first, then goes depth first through the children. Without
    /// includeInactive, an inactive object ends the search of its branch, which loses nothing as
    /// its descendants are inactive too.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        if (GetComponent<T>() is { } own)
        {
            return own;
        }
        foreach (Transform child in _transform.ChildList)
        {
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        if (GetComponent(type) is { } own)
        {
            return own;
        }
        foreach (Transform child in _transform.ChildList)
        {
            if (child.SceneObject.GetComponentInChildren(type, includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first in sibling order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return [.. result];
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        foreach (Component c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }
        foreach (Transform child in _transform.ChildList)
        {
            child.SceneObject.CollectInChildren(result, includeInactive);
        }
    }

    /// <summary>
    /// Starts at the object itself. An inactive level is passed over but the climb goes on, because
    /// an active parent can stand above an inactive child.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = _transform; t is not null; t = t.ParentInternal)
        {
            SceneObject o = t.SceneObject;
            if ((includeInactive || o._activeInHierarchy) && o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (Transform? t = _transform; t is not null; t = t.ParentInternal)
        {
            SceneObject o = t.SceneObject;
            if ((includeInactive || o._activeInHierarchy) && o.GetComponent(type) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Results run from this object up to the root, nearest first.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (Transform? t = _transform; t is not null; t = t.ParentInternal)
        {
            SceneObject o = t.SceneObject;
            if (includeInactive || o._activeInHierarchy)
            {
                foreach (Component c in o.ComponentList)
                {
                    if (c is T x && !c.IsDestroyed)
                    {
                        result.Add(x);
                    }
                }
            }
        }
        return [.. result];
    }

    internal void RemoveComponent(Component c) => ComponentList.Remove(c);

    /// <summary>An active object by name, or by path "Root/Child" (see <see cref="SceneManager.Find"/>).</summary>
    public static SceneObject? Find(string nameOrPath) => SceneManager.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => SceneManager.FindWithTag(tag);

    /// <summary>Keeps the object's root (and so the object) alive across <see cref="SceneManager.LoadScene(string)"/>.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        SceneObject? so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null || so.IsDestroyed)
        {
            return;
        }
        // Scenes hold roots, so the whole tree moves, including siblings and ancestors of the
        // given object.
        SceneObject root = so._transform.Root.SceneObject;
        root.EngineInstance.Scenes.MoveToKeepScene(root);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        EngineInstance.AssertMainThread();
        // Detach first so that hooks see a consistent hierarchy and nothing re-parents into a dying tree.
        if (_transform.ParentInternal is { } parent)
        {
            parent.RemoveChild(_transform);
        }
        else
        {
            RootScene?.RemoveRoot(this);
        }
        // OnDisable for the subtree, then OnDestroy, then mark destroyed.
        if (_activeInHierarchy)
        {
            // Covers the whole subtree before DestroyTree marks anything in it as destroyed, so
            // OnDisable hooks still find live objects.
            DisableTree();
        }
        DestroyTree();
    }

    /// <summary>
    /// Clears the effective flags without touching the own ones. Copies of the lists are walked
    /// because hooks may change them.
    /// </summary>
    private void DisableTree()
    {
        _activeInHierarchy = false;
        foreach (Component c in ComponentList.ToArray())
        {
            if (!c.IsDestroyed)
            {
                c.OnObjectActivityChanged(false);
            }
        }
        foreach (Transform child in _transform.ChildList.ToArray())
        {
            // An inactive child has no active descendants, so nothing below it needs OnDisable.
            if (child.SceneObject._activeInHierarchy)
            {
                child.SceneObject.DisableTree();
            }
        }
    }

    private void DestroyTree()
    {
        // Set first, so a hook that calls DestroyNow on this object returns at once and
        // AddComponent refuses new components.
        IsDestroyed = true;
        foreach (Component c in ComponentList.ToArray())
        {
            c.DestroyWithObject();
        }
        // Children follow this object's own components, so a parent's OnDestroy runs before this
        // walk reaches its children.
        foreach (Transform child in _transform.ChildList.ToArray())
        {
            child.SceneObject.DestroyTree();
        }
        _transform.ChildList.Clear();
        RootScene = null;
    }

    public override string ToString() => Name;
}
