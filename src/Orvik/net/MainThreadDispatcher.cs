using System.Collections;
using System.Diagnostics;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Carries work from socket and SDK threads to the main thread: any thread enqueues, every frame each
/// dispatcher component drains the one type-wide queue in enqueue order, for at most
/// <see cref="DrainBudget"/>; what is left waits, in order, for the next frame. The first scene carries one.
/// </summary>
public sealed class MainThreadDispatcher : Behaviour
{
    // The queue object is also its lock; the drain holds it throughout, so main-thread enqueues made by a
    // running action join the same drain and worker threads wait for the drain to end.
    private static readonly Queue<Entry> _executionQueue = new();
    private static MainThreadDispatcher? _instance;
    private static long _budgetTicks = ToTicks(TimeSpan.FromMilliseconds(4));
    private static Func<long> _clock = Stopwatch.GetTimestamp;

    /// <summary>
    /// Longest time one drain runs actions (default 4 ms). The drain stops after the action that used it up,
    /// so at least one action runs per drain, and the rest stay queued in order for the next frame.
    /// <see cref="Timeout.InfiniteTimeSpan"/> drains everything every frame.
    /// </summary>
    public static TimeSpan DrainBudget
    {
        get => _budgetTicks == long.MaxValue ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds((double)_budgetTicks / Stopwatch.Frequency);
        set => _budgetTicks = value == Timeout.InfiniteTimeSpan ? long.MaxValue : ToTicks(value);
    }

    /// <summary>The drain's clock in <see cref="Stopwatch"/> ticks; tests put a clock of their own here.</summary>
    internal static Func<long> Clock
    {
        get => _clock;
        set => _clock = value ?? Stopwatch.GetTimestamp;
    }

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
            _executionQueue.Enqueue(new Entry(this, null, action, null));
    }

    /// <summary>Queues an action that runs on the main thread in the next drain.</summary>
    public void Enqueue(Action action)
    {
        lock (_executionQueue)
            _executionQueue.Enqueue(new Entry(this, action, null, null));
    }

    /// <summary>Queues work that may take several drains; see <see cref="IDispatchedBatch"/>.</summary>
    internal void Enqueue(IDispatchedBatch batch)
    {
        lock (_executionQueue)
            _executionQueue.Enqueue(new Entry(this, null, null, batch));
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
            if (_executionQueue.Count == 0)
                return;
            var deadline = new DrainDeadline(_clock, _clock(), _budgetTicks);
            do
            {
                var entry = _executionQueue.Peek();
                if (entry.Batch != null)
                {
                    if (!entry.RunBatch(ref deadline))
                        return;
                    _executionQueue.Dequeue();
                }
                else
                {
                    _executionQueue.Dequeue();
                    entry.Run(drainer);
                }
            }
            while (_executionQueue.Count > 0 && !deadline.Passed);
        }
    }

    private static long ToTicks(TimeSpan span)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(span, TimeSpan.Zero);
        return (long)(span.TotalSeconds * Stopwatch.Frequency);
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
        DrainBudget = TimeSpan.FromMilliseconds(4);
        _clock = Stopwatch.GetTimestamp;
    }

    // A plain action runs exactly as a one-step task would: at once, with an error logged and the drain
    // going on. Keeping it out of a task object saves two allocations per network message.
    private readonly record struct Entry(MainThreadDispatcher Owner, Action? Action, IEnumerator? Task, IDispatchedBatch? Batch)
    {
        /// <summary>True when the batch has finished (or failed); false leaves it at the head for the next drain.</summary>
        public bool RunBatch(ref DrainDeadline deadline)
        {
            try
            {
                return Batch!.Run(ref deadline);
            }
            catch (Exception e)
            {
                Log.Error("Failed to run a dispatched action.", e);
                return true;
            }
        }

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
