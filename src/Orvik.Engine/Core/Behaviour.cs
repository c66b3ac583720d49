/*
 * Carries a component through its lifecycle. OnAdded stores the type's hook mask, registers with
 * the engine and calls Wake if the object is active. From then on, changes to Enabled or to the
 * object's activity move the behaviour in and out of Live through GoLive and GoDead, until
 * DestroyWithObject ends it. Awake, OnEnable, OnDisable and OnDestroy run through the engine's
 * Invoke, and only when their bit is set in Hooks.
 */
using System.Collections;

namespace Orvik.Engine;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. Only the hooks a type overrides are ever called, so
/// an empty behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal BehaviourHooks Hooks;
    internal bool Awoken;
    internal bool Started;
    internal bool InStartQueue;
    /// <summary>OnEnable ran and OnDisable has not yet: the behaviour is active and enabled.</summary>
    internal bool Live;
    internal long CreationIndex;
    internal List<FrameTask>? Tasks;
    /// <summary>
    /// Set before teardown runs any hook, so a second destroy made from OnDisable or OnDestroy
    /// returns at once although IsDestroyed is still false.
    /// </summary>
    private bool _dying;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            // Before Awake only the flag is stored, and Wake reads it later: a behaviour disabled
            // on an inactive object gets Awake on activation but no OnEnable.
            if (IsDestroyed || !Awoken)
            {
                return;
            }
            if (value && SceneObject.ActiveInHierarchy)
            {
                GoLive();
            }
            else if (!value && Live)
            {
                // Disabling leaves tasks running; deactivating the object stops them.
                GoDead(stopTasks: false);
            }
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a frame task on this behaviour; its first step runs before this returns.</summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ObjectDestroyedException.ThrowIfDestroyed(this);
        EngineInstance.AssertMainThread();
        // Tests the object's activity, not Enabled, so a disabled behaviour on an active object
        // can still start tasks.
        if (!SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException(
                $"Failed to start a task on '{Name}': the scene object is inactive.");
        }
        // Listed in Tasks before it starts, so a StopAllTasks call made during the first step
        // finds it.
        var task = new FrameTask(this, routine);
        (Tasks ??= []).Add(task);
        EngineInstance.TaskRunner.Start(task);
        return task;
    }

    public void StopTask(FrameTask? task)
    {
        if (task is not null && task.Owner == this)
        {
            task.Stop();
        }
    }

    public void StopAllTasks()
    {
        if (Tasks is null)
        {
            return;
        }
        // Loops over a copy, because changing a list during foreach throws.
        foreach (FrameTask t in Tasks.ToArray())
        {
            t.Stop();
        }
        Tasks.Clear();
    }

    /// <summary>
    /// These wrappers test neither Hooks nor Live; that is left to the caller.
    /// </summary>
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallStart() => Start();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallQuit() => OnApplicationQuit();

    internal override void OnAdded()
    {
        GameEngine engine = EngineInstance;
        // Must precede Wake, which tests this mask.
        Hooks = BehaviourTypeInfo.Get(GetType());
        engine.RegisterBehaviour(this);
        if (SceneObject.ActiveInHierarchy)
        {
            Wake();
        }
    }

    internal override void OnObjectActivityChanged(bool active)
    {
        if (active)
        {
            Wake();
        }
        else if (Live)
        {
            GoDead(stopTasks: true);
        }
    }

    /// <summary>Awake on first activation, then OnEnable when enabled.</summary>
    internal void Wake()
    {
        if (!Awoken)
        {
            // Set before the hook runs, so re-entering Wake from Awake cannot run it twice.
            Awoken = true;
            if ((Hooks & BehaviourHooks.Awake) != 0)
            {
                EngineInstance.Invoke(this, static b => b.Awake(), "Awake");
            }
            // Awake may have destroyed or deactivated the object. If only deactivated, the next
            // activation skips this block and goes on to OnEnable.
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }
        // Live can already be true here if Awake switched Enabled off and on again.
        if (_enabled && !Live)
        {
            GoLive();
        }
    }

    private void GoLive()
    {
        // Set before OnEnable, so disabling from inside that hook reaches GoDead.
        Live = true;
        if (!Started)
        {
            EngineInstance.QueueStart(this);
        }
        if ((Hooks & BehaviourHooks.OnEnable) != 0)
        {
            EngineInstance.Invoke(this, static b => b.OnEnable(), "OnEnable");
        }
    }

    private void GoDead(bool stopTasks)
    {
        // Cleared before OnDisable, so deactivating the object from that hook does not run it
        // again.
        Live = false;
        if (stopTasks)
        {
            StopAllTasks();
        }
        if ((Hooks & BehaviourHooks.OnDisable) != 0)
        {
            EngineInstance.Invoke(this, static b => b.OnDisable(), "OnDisable");
        }
    }

    internal override void DestroyWithObject()
    {
        if (IsDestroyed || _dying)
        {
            return;
        }
        // Tasks stop first, then OnDisable runs if live, then OnDestroy if Awake ever ran.
        // IsDestroyed is set only after these hooks.
        _dying = true;
        StopAllTasks();
        if (Live)
        {
            GoDead(stopTasks: false);
        }
        if (Awoken && (Hooks & BehaviourHooks.OnDestroy) != 0)
        {
            EngineInstance.Invoke(this, static b => b.OnDestroy(), "OnDestroy");
        }
        IsDestroyed = true;
        EngineInstance.UnregisterBehaviour(this);
    }

    internal override void RemoveFromObject()
    {
        DestroyWithObject();
        SceneObject.RemoveComponent(this);
    }
}
