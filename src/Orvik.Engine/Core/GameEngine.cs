using System.Diagnostics;

namespace Orvik.Engine;

/// <summary>
/// One game engine: scenes, services and the frame loop. The thread that creates and steps it is its main
/// thread. Static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Screen"/>, …) read
/// <see cref="Current"/>.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    [ThreadStatic]
    private static GameEngine? t_current;
    private static GameEngine? s_process;
    private static int s_live;

    private readonly HookList _update = new();
    private readonly HookList _lateUpdate = new();
    private readonly HookList _fixedUpdate = new();
    private readonly HookList _pause = new();
    private readonly HookList _focus = new();
    private readonly HookList _quit = new();
    private readonly List<Behaviour?> _startPending = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<EngineObject> _destroyBatch = [];
    private readonly Queue<bool> _focusEvents = new();
    private readonly List<bool> _focusBatch = [];
    private readonly int _mainThreadId;
    private readonly RenderModelBuilder _renderBuilder;
    private long _creationCounter;
    private bool _inStep;
    private bool _quitPending;
    private bool _disposed;
    private string? _persistentDataPath;
    private bool _ownsDataFolder;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _mainThreadId = Environment.CurrentManagedThreadId;
        Log = new EngineLog(Options.LogToStderr);
        Time = new TimeState();
        Input = new InputState();
        Screen = new ScreenState(Options.ScreenWidth, Options.ScreenHeight);
        Scenes = new SceneRegistry(this);
        TaskRunner = new FrameTaskRunner(this);
        Tweens = new Tweening.TweenRunner();
        RenderModel = new RenderModel();
        _renderBuilder = new RenderModelBuilder(this);
        if (Options.PersistentDataPath is { } data)
        {
            _persistentDataPath = Path.GetFullPath(data);
            Directory.CreateDirectory(_persistentDataPath);
        }
        DeviceUniqueIdentifier = Options.DeviceUniqueIdentifier ?? Guid.NewGuid().ToString("N");
        Interlocked.Increment(ref s_live);
        if (Options.MakeCurrent)
        {
            MakeCurrent();
        }
    }

    /// <summary>
    /// The engine of this thread; on other threads (socket workers, downloads) the process's engine when exactly
    /// one is alive, so that several engines side by side (tests) never see each other's state.
    /// </summary>
    public static GameEngine? Current => t_current ?? (Volatile.Read(ref s_live) == 1 ? s_process : null);

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public RenderModel RenderModel { get; }

    /// <summary>
    /// The folder the game may write to. Without <see cref="EngineOptions.PersistentDataPath"/> a fresh temporary
    /// folder is made on first use and removed again by <see cref="Dispose"/>.
    /// </summary>
    public string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath is null)
            {
                _persistentDataPath = Directory.CreateTempSubdirectory("orvik-data-").FullName;
                _ownsDataFolder = true;
            }
            return _persistentDataPath;
        }
    }

    public string TemporaryCachePath => Path.Combine(PersistentDataPath, "cache");
    public string DeviceUniqueIdentifier { get; }
    public int TargetFrameRate { get; set; } = -1;
    public bool RunInBackground { get; set; }

    /// <summary>Resolves asset references of templates and scenes (the content system installs one).</summary>
    public IAssetResolver? AssetResolver { get; set; }

    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>True once the quit sequence ran; the backend ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after the quit sequence's OnApplicationQuit hooks.</summary>
    public event Action? Quitting;

    /// <summary>The UI stage: runs after LateUpdate, before the render model is built.</summary>
    public event Action? UIRebuild;

    /// <summary>Raised after a scene finished loading.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    internal SceneRegistry Scenes { get; }
    internal FrameTaskRunner TaskRunner { get; }

    /// <summary>The running tweens, advanced after the frame tasks.</summary>
    public Tweening.TweenRunner Tweens { get; }
    internal readonly List<Renderer> Renderers = [];
    internal readonly List<Camera> Cameras = [];
    internal readonly List<Collider2D> Colliders2D = [];
    internal readonly List<IRenderContributor> Contributors = [];
    internal int SortingGroupCount;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public void MakeCurrent()
    {
        t_current = this;
        s_process = this;
    }

    internal static GameEngine RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No game engine is running on this thread.");

    [Conditional("DEBUG")]
    internal void AssertMainThread()
    {
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            throw new InvalidOperationException(
                "Scene objects and the engine are used only on the engine's main thread.");
        }
    }

    /// <summary>Focus changes from the window; applied at the start of the next Step (pause and resume hooks).</summary>
    public void PostFocusChanged(bool focused)
    {
        lock (_focusEvents)
        {
            _focusEvents.Enqueue(focused);
        }
    }

    /// <summary>Lets a render contributor (overlay canvases) add items to every view of the render model.</summary>
    public void AddRenderContributor(IRenderContributor contributor)
    {
        if (!Contributors.Contains(contributor))
        {
            Contributors.Add(contributor);
        }
    }

    public void RemoveRenderContributor(IRenderContributor contributor) => Contributors.Remove(contributor);

    /// <summary>
    /// Starts the quit sequence: OnApplicationQuit on every behaviour that has it, then <see cref="Quitting"/>
    /// and <see cref="QuitRequested"/>. Inside a frame it runs at the end of that frame; outside, at once.
    /// </summary>
    public void RequestQuit()
    {
        if (QuitRequested)
        {
            return;
        }
        if (_inStep)
        {
            _quitPending = true;
        }
        else
        {
            RunQuitSequence();
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Step(float deltaSeconds)
    {
        AssertMainThread();
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inStep)
        {
            throw new InvalidOperationException("Step is not re-entrant.");
        }
        if (float.IsNaN(deltaSeconds) || deltaSeconds < 0)
        {
            deltaSeconds = 0;
        }
        GameEngine? previous = t_current;
        t_current = this;
        _inStep = true;
        try
        {
            AdvanceClock(deltaSeconds);
            DrainFocusEvents();
            Input.Snapshot();
            ProcessWindowEvents();
            Stage("Fixed steps", static e => e.RunFixedSteps());
            Stage("Update", static e =>
            {
                e.RunStarts();
                e.RunHook(e._update, BehaviourHooks.Update);
            });
            Stage("Frame tasks", static e => e.TaskRunner.RunFrame());
            Stage("Tweens", static e => e.Tweens.Update(e.Time.DeltaTime, e.Time.UnscaledDeltaTime));
            Stage("LateUpdate", static e => e.RunHook(e._lateUpdate, BehaviourHooks.LateUpdate));
            Stage("UI rebuild", static e => e.RunUIRebuild());
            if (Options.BuildRenderModel)
            {
                Stage("Render model", static e => e._renderBuilder.Build());
            }
            TaskRunner.RunEndOfFrame();
            FlushDestroyQueue();
            SweepLists();
        }
        finally
        {
            _inStep = false;
            t_current = previous ?? this;
        }
        if (_quitPending)
        {
            _quitPending = false;
            RunQuitSequence();
        }
    }

    /// <summary>Told when each stage of a frame begins and ends; null (the default) costs nothing.</summary>
    public IFrameSampler? Sampler { get; set; }

    private void Stage(string name, Action<GameEngine> run)
    {
        if (Sampler is not { } sampler)
        {
            run(this);
            return;
        }
        sampler.BeginStage(name);
        try
        {
            run(this);
        }
        finally
        {
            sampler.EndStage();
        }
    }

    private void AdvanceClock(float dt)
    {
        TimeState t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        t.RealtimeSinceStartup += dt;
        float clamped = MathF.Min(dt, TimeState.MaximumDeltaTime);
        t.DeltaTime = clamped * t.TimeScale;
        t.Time += t.DeltaTime;
    }

    private void DrainFocusEvents()
    {
        lock (_focusEvents)
        {
            while (_focusEvents.TryDequeue(out bool focused))
            {
                _focusBatch.Add(focused);
                if (!focused)
                {
                    // The window will not report releases while unfocused; let this frame see them.
                    Input.ReleaseAll();
                }
            }
        }
    }

    private void ProcessWindowEvents()
    {
        if (_focusBatch.Count == 0)
        {
            return;
        }
        bool[] batch = [.. _focusBatch];
        _focusBatch.Clear();
        foreach (bool focused in batch)
        {
            if (focused == IsFocused)
            {
                continue;
            }
            IsFocused = focused;
            for (int i = 0, n = _focus.Count; i < n; i++)
            {
                Behaviour b = _focus[i];
                if (b.Live && !b.IsDestroyed)
                {
                    Invoke(b, focused ? static x => x.CallFocus(true) : static x => x.CallFocus(false), "OnApplicationFocus");
                }
            }
            IsPaused = !focused;
            for (int i = 0, n = _pause.Count; i < n; i++)
            {
                Behaviour b = _pause[i];
                if (b.Live && !b.IsDestroyed)
                {
                    Invoke(b, focused ? static x => x.CallPause(false) : static x => x.CallPause(true), "OnApplicationPause");
                }
            }
        }
    }

    private void RunFixedSteps()
    {
        TimeState t = Time;
        t.FixedAccumulator = Math.Min(t.FixedAccumulator + t.DeltaTime, TimeState.MaximumDeltaTime + 1e-6);
        double step = t.FixedDeltaTime;
        // A small tolerance keeps 0.02 + 0.02 + … from missing a step to rounding.
        while (t.FixedAccumulator + 1e-7 >= step)
        {
            t.FixedAccumulator -= step;
            t.FixedTime += (float)step;
            t.InFixedTimeStep = true;
            try
            {
                RunHook(_fixedUpdate, BehaviourHooks.FixedUpdate);
            }
            finally
            {
                t.InFixedTimeStep = false;
            }
        }
    }

    /// <summary>Called when a behaviour goes live before it has started; the next start stage starts it.</summary>
    internal void QueueStart(Behaviour b)
    {
        if (!b.InStartQueue)
        {
            b.InStartQueue = true;
            _startPending.Add(b);
        }
    }

    private void RunStarts()
    {
        int n = _startPending.Count;
        if (n == 0)
        {
            return;
        }
        for (int i = 0; i < n; i++)
        {
            Behaviour b = _startPending[i]!;
            _startPending[i] = null;
            b.InStartQueue = false;
            // Gone or switched off again: it is queued anew when it goes live.
            if (b.IsDestroyed || !b.Live || b.Started)
            {
                continue;
            }
            b.Started = true;
            if ((b.Hooks & BehaviourHooks.Start) == 0)
            {
                continue;
            }
            try
            {
                b.CallStart();
            }
            catch (Exception e)
            {
                ReportHookError(b, "Start", e);
            }
        }
        _startPending.RemoveRange(0, n);
    }

    private void RunHook(HookList list, BehaviourHooks hook)
    {
        // Behaviours added during the pass wait for the next frame.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = list[i];
            if (!b.Live || !b.Started || b.IsDestroyed)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case BehaviourHooks.Update: b.CallUpdate(); break;
                    case BehaviourHooks.LateUpdate: b.CallLateUpdate(); break;
                    case BehaviourHooks.FixedUpdate: b.CallFixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportHookError(b, hook.ToString(), e);
            }
        }
    }

    private void RunUIRebuild()
    {
        try
        {
            UIRebuild?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Failed to rebuild the UI: {e.Message}", e);
        }
    }

    internal void Invoke(Behaviour b, Action<Behaviour> hook, string name)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            ReportHookError(b, name, e);
        }
    }

    internal void ReportHookError(Component c, string hook, Exception e) =>
        Log.Error($"Failed to run {hook} of {c.GetType().Name} on '{c.Name}': {e.Message}", e);

    internal void RegisterBehaviour(Behaviour b)
    {
        b.CreationIndex = ++_creationCounter;
        BehaviourHooks h = b.Hooks;
        // Only behaviours with per-frame work wait for the start stage; the rest count as started.
        const BehaviourHooks frameHooks = BehaviourHooks.Start | BehaviourHooks.Update | BehaviourHooks.LateUpdate | BehaviourHooks.FixedUpdate;
        b.Started = (h & frameHooks) == 0;
        if ((h & BehaviourHooks.Update) != 0)
        {
            _update.Add(b);
        }
        if ((h & BehaviourHooks.LateUpdate) != 0)
        {
            _lateUpdate.Add(b);
        }
        if ((h & BehaviourHooks.FixedUpdate) != 0)
        {
            _fixedUpdate.Add(b);
        }
        if ((h & BehaviourHooks.OnApplicationPause) != 0)
        {
            _pause.Add(b);
        }
        if ((h & BehaviourHooks.OnApplicationFocus) != 0)
        {
            _focus.Add(b);
        }
        if ((h & BehaviourHooks.OnApplicationQuit) != 0)
        {
            _quit.Add(b);
        }
        if (b is Renderer r)
        {
            Renderers.Add(r);
        }
        else if (b is Camera cam)
        {
            Cameras.Add(cam);
        }
        else if (b is SortingGroup)
        {
            SortingGroupCount++;
        }
        else if (b is Collider2D col)
        {
            Colliders2D.Add(col);
        }
    }

    internal void UnregisterBehaviour(Behaviour b)
    {
        BehaviourHooks h = b.Hooks;
        if ((h & BehaviourHooks.Update) != 0)
        {
            _update.MarkRemoved();
        }
        if ((h & BehaviourHooks.LateUpdate) != 0)
        {
            _lateUpdate.MarkRemoved();
        }
        if ((h & BehaviourHooks.FixedUpdate) != 0)
        {
            _fixedUpdate.MarkRemoved();
        }
        if ((h & BehaviourHooks.OnApplicationPause) != 0)
        {
            _pause.MarkRemoved();
        }
        if ((h & BehaviourHooks.OnApplicationFocus) != 0)
        {
            _focus.MarkRemoved();
        }
        if ((h & BehaviourHooks.OnApplicationQuit) != 0)
        {
            _quit.MarkRemoved();
        }
        if (b is Renderer r)
        {
            Renderers.Remove(r);
        }
        else if (b is Camera cam)
        {
            Cameras.Remove(cam);
        }
        else if (b is SortingGroup)
        {
            SortingGroupCount--;
        }
        else if (b is Collider2D col)
        {
            Colliders2D.Remove(col);
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (!obj.IsDestroyed && !obj.DestroyQueued)
        {
            obj.DestroyQueued = true;
            _destroyQueue.Add(obj);
        }
    }

    private void FlushDestroyQueue()
    {
        // Destroying can queue more (OnDestroy calling Destroy); those go in the same flush.
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (EngineObject o in _destroyBatch)
            {
                o.DestroyNow();
            }
            _destroyBatch.Clear();
        }
    }

    private void SweepLists()
    {
        _update.Sweep();
        _lateUpdate.Sweep();
        _fixedUpdate.Sweep();
        _pause.Sweep();
        _focus.Sweep();
        _quit.Sweep();
    }

    private void RunQuitSequence()
    {
        QuitRequested = true;
        GameEngine? previous = t_current;
        t_current = this;
        try
        {
            for (int i = 0, n = _quit.Count; i < n; i++)
            {
                Behaviour b = _quit[i];
                if (b.Live && !b.IsDestroyed)
                {
                    Invoke(b, static x => x.CallQuit(), "OnApplicationQuit");
                }
            }
            try
            {
                Quitting?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"Failed to run a quit handler: {e.Message}", e);
            }
        }
        finally
        {
            t_current = previous ?? this;
        }
    }

    internal void RaiseSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        try
        {
            SceneLoaded?.Invoke(scene, mode);
        }
        catch (Exception e)
        {
            Log.Error($"Failed to run a scene-loaded handler for '{scene.Name}': {e.Message}", e);
        }
    }

    /// <summary>Destroys every object (OnDisable and OnDestroy run) and stops being current.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        GameEngine? previous = t_current;
        t_current = this;
        try
        {
            Scenes.DestroyEverything();
            TaskRunner.Clear();
            Tweens.Clear();
            if (_ownsDataFolder)
            {
                TryDeleteFolder(_persistentDataPath!);
            }
        }
        finally
        {
            _disposed = true;
            Interlocked.Decrement(ref s_live);
            t_current = previous == this ? null : previous;
            if (s_process == this)
            {
                s_process = null;
            }
        }
    }

    private void TryDeleteFolder(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Failed to remove the temporary data folder '{path}': {e.Message}.");
        }
    }

    /// <summary>Starts a frame task that belongs to no behaviour; it runs until it ends or is stopped.</summary>
    public FrameTask StartTask(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        AssertMainThread();
        var task = new FrameTask(null, routine);
        TaskRunner.Start(task);
        return task;
    }

    /// <summary>How many behaviours each per-frame hook list holds (for tests of the no-override cost).</summary>
    internal (int Update, int LateUpdate, int FixedUpdate, int StartPending) HookListSizes =>
        (_update.Count, _lateUpdate.Count, _fixedUpdate.Count, _startPending.Count);
}
