namespace Orvik.Engine;

/// <summary>
/// Base of everything the engine can destroy: scene objects, components and assets. A destroyed object stays
/// reachable from .NET references but reports itself missing through <see cref="Exists"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed (immediately or at the end of a frame).</summary>
    public bool IsDestroyed { get; private protected set; }

    internal bool DestroyQueued;

    /// <summary>False for null and for destroyed objects.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a scene object or component at the end of the frame (the next frame's end when no frame runs); assets at once.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case SceneObject so:
                so.EngineInstance.AssertMainThread();
                so.EngineInstance.QueueDestroy(so);
                break;
            case Component c:
                c.EngineInstance.AssertMainThread();
                c.EngineInstance.QueueDestroy(c);
                break;
            default:
                obj.DestroyNow();
                break;
        }
    }

    /// <summary>Destroys after <paramref name="delaySeconds"/> of scaled game time, at the end of that frame.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (delaySeconds <= 0f)
        {
            Destroy(obj);
            return;
        }
        GameEngine engine = obj switch
        {
            SceneObject so => so.EngineInstance,
            Component c => c.EngineInstance,
            _ => GameEngine.RequireCurrent(),
        };
        engine.StartTask(DestroyLater(obj, delaySeconds));
    }

    private static System.Collections.IEnumerator DestroyLater(EngineObject obj, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        Destroy(obj);
    }

    /// <summary>Destroys at once; OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        obj.DestroyNow();
    }


    internal virtual void DestroyNow() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
