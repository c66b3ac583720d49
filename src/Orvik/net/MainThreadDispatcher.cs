using System.Collections;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Carries work from socket and SDK threads to the main thread: any thread enqueues, every frame each
/// dispatcher component drains the one type-wide queue in enqueue order. The first scene carries one.
/// </summary>
public sealed class MainThreadDispatcher : Behaviour
{
    // The queue object is also its lock; the drain holds it throughout, so main-thread enqueues made by a
    // running action join the same drain and worker threads wait for the drain to end.
    private static readonly Queue<Entry> _executionQueue = new();
    private static MainThreadDispatcher? _instance;

    /// <summary>True when a dispatcher component exists and has not been destroyed.</summary>
    public static bool Exists()
    {
        var instance = _instance;
        return instance != null && Component.Exists(instance);
    }

    public static MainThreadDispatcher Instance()
    {
        if (!Exists())
            throw new InvalidOperationException("Failed to find the main-thread dispatcher: add the main-thread executor object to the first scene.");
        return _instance!;
    }

    /// <summary>Queues a frame task that starts on this component in the next drain.</summary>
    public void Enqueue(IEnumerator action)
    {
        lock (_executionQueue)
            _executionQueue.Enqueue(new Entry(this, null, action));
    }

    /// <summary>Queues an action that runs on the main thread in the next drain.</summary>
    public void Enqueue(Action action)
    {
        lock (_executionQueue)
            _executionQueue.Enqueue(new Entry(this, action, null));
    }

    protected override void Awake()
    {
        if (_instance == null || !Component.Exists(_instance))
        {
            _instance = this;
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void Update() => Drain(this);

    protected override void OnDestroy() => _instance = null;

    internal static void Drain(MainThreadDispatcher? drainer = null)
    {
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0)
                _executionQueue.Dequeue().Run(drainer);
        }
    }

    /// <summary>Number of queued actions (diagnostics and tests).</summary>
    internal static int PendingCount
    {
        get
        {
            lock (_executionQueue)
                return _executionQueue.Count;
        }
    }

    /// <summary>Forgets the queue and the recorded component; the one reset of this state for tests.</summary>
    internal static void ResetForTests()
    {
        lock (_executionQueue)
            _executionQueue.Clear();
        _instance = null;
    }

    // A plain action runs exactly as a one-step task would: at once, with an error logged and the drain
    // going on. Keeping it out of a task object saves two allocations per network message.
    private readonly record struct Entry(MainThreadDispatcher Owner, Action? Action, IEnumerator? Task)
    {
        public void Run(MainThreadDispatcher? drainer)
        {
            if (Task != null)
            {
                var runner = Component.Exists(Owner) || drainer == null ? Owner : drainer;
                try
                {
                    runner.StartTask(Task);
                }
                catch (Exception e)
                {
                    Log.Error("Failed to start a dispatched task.", e);
                }
                return;
            }
            try
            {
                Action!();
            }
            catch (Exception e)
            {
                Log.Error("Failed to run a dispatched action.", e);
            }
        }
    }
}
