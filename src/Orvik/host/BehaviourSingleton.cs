using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Base of a component that exists once per application and survives scene loads; <see cref="Instance"/>
/// creates it on first access when no scene holds one. Duplicates stay inert.
/// </summary>
public abstract class BehaviourSingleton<T> : Behaviour
    where T : BehaviourSingleton<T>
{
    private static T? _mInstance;

    public static T Instance
    {
        get
        {
            if (Exists(_mInstance))
                return _mInstance!;
            _mInstance = SceneManager.FindObjectOfType<T>();
            if (!Exists(_mInstance))
            {
                var owner = new SceneObject(typeof(T).Name);
                SceneObject.DontDestroyOnLoad(owner);
                _mInstance = owner.AddComponent<T>();
            }
            return _mInstance!;
        }
    }

    /// <summary>Tears this component down, forgets it and, by default, destroys its scene object.</summary>
    public void DestroyInstance(bool removeOwnerGo = true)
    {
        Dispose();
        _mInstance = null;
        if (removeOwnerGo)
            SceneObject.Destroy(SceneObject);
    }

    protected override void Awake()
    {
        if (!Exists(_mInstance))
        {
            _mInstance = (T)this;
        }
        else if (SceneManager.FindObjectsOfType<T>(includeInactive: true).Length > 1)
        {
            Log.Error("singleton already added!! pls check: " + SceneObject.Name);
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
        Init();
    }

    protected virtual void Init()
    {
    }

    protected virtual void Dispose()
    {
    }

    /// <summary>Forgets the recorded instance; the one reset of this state for tests.</summary>
    internal static void ResetForTests() => _mInstance = null;
}
