using Orvik.Engine;

namespace Orvik.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _t.Dispose();

    internal sealed class Recorder : Behaviour
    {
        public List<string>? Calls;
        public string Label = "";

        private void Add(string s) => Calls?.Add(Label + s);
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    internal sealed class Empty : Behaviour
    {
    }

    internal sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    internal sealed class Counter : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private Recorder Add(SceneObject go, string label = "")
    {
        // Calls are wired after AddComponent, so record creation explicitly where a test needs it.
        var r = go.AddComponent<Recorder>();
        r.Calls = _calls;
        r.Label = label;
        return r;
    }

    [Fact]
    public void CreationRunsAwakeThenOnEnableAtOnce_StartBeforeFirstUpdate()
    {
        var go = new SceneObject("a");
        var r = go.AddComponent<RecorderWithStaticLog>();
        Assert.Equal(["Awake", "OnEnable"], r.Log);
        r.Log.Clear();
        _t.Step(dt: 0.02f);
        // Fixed steps come before Start in a frame; a behaviour gets FixedUpdate only once it has started.
        Assert.Equal(["Start", "Update", "LateUpdate"], r.Log);
        r.Log.Clear();
        _t.Step(dt: 0.02f);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate"], r.Log);
    }

    internal sealed class RecorderWithStaticLog : Behaviour
    {
        public readonly List<string> Log = [];
        protected override void Awake() => Log.Add("Awake");
        protected override void OnEnable() => Log.Add("OnEnable");
        protected override void Start() => Log.Add("Start");
        protected override void Update() => Log.Add("Update");
        protected override void LateUpdate() => Log.Add("LateUpdate");
        protected override void FixedUpdate() => Log.Add("FixedUpdate");
    }

    [Fact]
    public void UpdateRunsInCreationOrder()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Add(b, "b1");
        Add(a, "a1");
        Add(b, "b2");
        _t.Step();
        _calls.Clear();
        _t.Step();
        Assert.Equal(["b1Update", "a1Update", "b2Update", "b1LateUpdate", "a1LateUpdate", "b2LateUpdate"], _calls);
    }

    [Fact]
    public void BehavioursWithoutOverridesAreInNoHookList()
    {
        var go = new SceneObject("a");
        for (int i = 0; i < 100; i++)
        {
            go.AddComponent<Empty>();
        }
        go.AddComponent<Counter>();
        // Only the counter waits for its start stage and sits in the Update list.
        Assert.Equal((1, 0, 0, 1), _t.Engine.HookListSizes);
        _t.Step();
        Assert.Equal((1, 0, 0, 0), _t.Engine.HookListSizes);
    }

    [Fact]
    public void ActivityFollowsTheHierarchy()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(child, "c");
        _calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(["cOnDisable"], _calls);

        _calls.Clear();
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(_calls);
        child.SetActive(true);
        Assert.Equal(["cOnEnable"], _calls);

        // Re-parenting under an inactive object disables too.
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        _calls.Clear();
        child.Transform.SetParent(inactive.Transform);
        Assert.Equal(["cOnDisable"], _calls);
    }

    [Fact]
    public void AwakeWaitsForTheObjectToBecomeActive()
    {
        var go = new SceneObject("a");
        go.SetActive(false);
        var r = Add(go);
        _t.Step();
        Assert.Empty(_calls);
        go.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], _calls);
        _calls.Clear();
        _t.Step();
        Assert.Equal(["Start", "Update", "LateUpdate"], _calls);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void DisabledBehaviourGetsNoUpdate_ReEnablingRaisesOnEnable()
    {
        var go = new SceneObject("a");
        var r = Add(go);
        _t.Step();
        _calls.Clear();
        r.Enabled = false;
        _t.Step();
        Assert.Equal(["OnDisable"], _calls);
        _calls.Clear();
        r.Enabled = true;
        _t.Step();
        Assert.Equal(["OnEnable", "Update", "LateUpdate"], _calls);
    }

    [Fact]
    public void DestroyActsAtTheEndOfTheFrame_DestroyImmediateAtOnce()
    {
        var go = new SceneObject("a");
        var child = new SceneObject("child");
        child.Transform.SetParent(go.Transform);
        var r = Add(go, "p");
        var rc = Add(child, "c");
        _t.Step();
        _calls.Clear();

        SceneObject.Destroy(go);
        Assert.True(Component.Exists(r));
        Assert.Empty(_calls);
        _t.Step();
        Assert.False(Component.Exists(r));
        Assert.False(Component.Exists(rc));
        Assert.False(EngineObject.Exists(go));
        // The frame still ran its updates before the destroy.
        Assert.Equal(["pUpdate", "cUpdate", "pLateUpdate", "cLateUpdate", "pOnDisable", "cOnDisable", "pOnDestroy", "cOnDestroy"], _calls);
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());

        var other = new SceneObject("b");
        var r2 = Add(other, "b");
        _calls.Clear();
        SceneObject.DestroyImmediate(r2);
        Assert.False(Component.Exists(r2));
        Assert.Equal(["bOnDisable", "bOnDestroy"], _calls);
        Assert.Null(other.GetComponent<Recorder>());
        Assert.True(EngineObject.Exists(other));
    }

    /// <summary>Records, from its OnDestroy, what of its own object it could still reach, and may destroy it again.</summary>
    internal sealed class SelfInspector : Behaviour
    {
        public List<string>? Seen;
        public bool DestroyAgain;

        protected override void OnDestroy()
        {
            Seen?.Add($"{Name} object:{EngineObject.Exists(SceneObject)} transform:{Component.Exists(Transform)} parent:{Transform.Parent?.Name ?? "-"}");
            if (DestroyAgain)
                SceneObject.DestroyImmediate(SceneObject);
            Assert.Throws<ObjectDestroyedException>(() => SceneObject.AddComponent<Empty>());
        }
    }

    [Fact]
    public void OnDestroy_StillReachesItsOwnObjectAndTransform_WhichGoOnlyAfterwards()
    {
        var seen = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        root.AddComponent<SelfInspector>().Seen = seen;
        var c = child.AddComponent<SelfInspector>();
        c.Seen = seen;
        c.DestroyAgain = true;

        SceneObject.DestroyImmediate(root);

        Assert.Equal(["root object:True transform:True parent:-", "child object:True transform:True parent:root"], seen);
        Assert.False(EngineObject.Exists(root));
        Assert.False(EngineObject.Exists(child));
        Assert.False(Component.Exists(child.Transform));
    }

    [Fact]
    public void DestroyedBehaviourStopsUpdatingEvenWhenDestroyedMidFrame()
    {
        var a = new SceneObject("a");
        var counter = a.AddComponent<Counter>();
        var killer = new SceneObject("k").AddComponent<Killer>();
        killer.Victim = a;
        _t.Step();
        _t.Step();
        // The counter was created first, so it updated in frame 1 before being destroyed immediately.
        Assert.Equal(1, counter.Updates);
    }

    internal sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        protected override void Update() => SceneObject.DestroyImmediate(Victim);
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        var counter = new SceneObject("good").AddComponent<Counter>();
        _t.Step(3);
        Assert.Equal(3, counter.Updates);
        Assert.Equal(3, _t.LogSink.Errors.Count());
        Assert.Contains("boom", _t.LogSink.Errors.First().Message);
    }

    [Fact]
    public void FixedStepsComeFromAnAccumulatorWithLimitedCatchUp()
    {
        var f = new SceneObject("f").AddComponent<FixedCounter>();
        _t.Step(dt: 0f);
        _t.Step(dt: 0.1f);
        Assert.Equal(5, f.Steps);
        Assert.All(f.Deltas, d => Assert.Equal(0.02f, d));
        f.Steps = 0;
        _t.Step(dt: 5f);
        // At most a third of a second is caught up.
        Assert.Equal(16, f.Steps);
        f.Steps = 0;
        _t.Engine.Time.TimeScale = 0.5f;
        _t.Step(dt: 0.08f);
        Assert.Equal(2, f.Steps);
    }

    internal sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public List<float> Deltas = [];
        protected override void FixedUpdate()
        {
            Steps++;
            Deltas.Add(Time.DeltaTime);
        }
    }

    [Fact]
    public void TimeTracksScaledAndUnscaledSeconds()
    {
        _t.Engine.Time.TimeScale = 2f;
        _t.Step(dt: 0.1f);
        Assert.Equal(1, Time.FrameCount);
        Assert.Equal(0.2f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        _t.Step(dt: 1f);
        // The frame is cut to a third of a second before scaling.
        Assert.Equal(2f / 3f, Time.DeltaTime, 5);
        Assert.Equal(1.1f, Time.UnscaledTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
    }

    [Fact]
    public void FocusEventsRaisePauseAndResume_QuitRunsHooksThenReports()
    {
        var a = new SceneObject("a").AddComponent<AppHooks>();
        _t.Engine.PostFocusChanged(false);
        Assert.Empty(a.Log);
        _t.Step();
        Assert.Equal(["focus False", "pause True"], a.Log);
        Assert.True(Application.IsPaused);
        _t.Engine.PostFocusChanged(true);
        _t.Step();
        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], a.Log);
        a.Log.Clear();

        bool quitting = false;
        _t.Engine.Quitting += () => quitting = a.Log.Contains("quit");
        Application.Quit();
        Assert.Equal(["quit"], a.Log);
        Assert.True(quitting);
        Assert.True(_t.Engine.QuitRequested);
        Application.Quit();
        Assert.Equal(["quit"], a.Log);
    }

    [Fact]
    public void QuitRequestedInsideAFrameRunsAtItsEnd()
    {
        var q = new SceneObject("q").AddComponent<QuitInUpdate>();
        _t.Step();
        Assert.True(_t.Engine.QuitRequested);
        Assert.Equal(["update", "late", "quit"], q.Log);
    }

    internal sealed class QuitInUpdate : Behaviour
    {
        public readonly List<string> Log = [];
        protected override void Update()
        {
            Log.Add("update");
            Application.Quit();
        }
        protected override void LateUpdate() => Log.Add("late");
        protected override void OnApplicationQuit() => Log.Add("quit");
    }

    internal sealed class AppHooks : Behaviour
    {
        public readonly List<string> Log = [];
        protected override void OnApplicationFocus(bool focused) => Log.Add($"focus {focused}");
        protected override void OnApplicationPause(bool paused) => Log.Add($"pause {paused}");
        protected override void OnApplicationQuit() => Log.Add("quit");
    }

    [Fact]
    public void DisposeDestroysEverythingWithHooks()
    {
        var engine = new GameEngine();
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.Calls = _calls;
        engine.Dispose();
        Assert.Equal(["OnDisable", "OnDestroy"], _calls);
        Assert.False(Component.Exists(r));
        _t.Engine.MakeCurrent();
    }

    [Fact]
    public void AddingATransformSubtypeReplacesThePlainTransform()
    {
        var parent = new SceneObject("p");
        var go = new SceneObject("a");
        go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = new(1, 2, 3);
        var child = new SceneObject("c");
        child.Transform.SetParent(go.Transform);

        var rect = go.AddComponent<SubTransform>();
        Assert.Same(rect, go.Transform);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), rect.LocalPosition);
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Same(rect, child.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));

        var made = new SceneObject("ui", typeof(SubTransform), typeof(Counter));
        Assert.IsType<SubTransform>(made.Transform);
        Assert.NotNull(made.GetComponent<Counter>());
    }

    internal sealed class SubTransform : Transform
    {
    }

    [Fact]
    public void ComponentQueriesWalkTheHierarchy()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var c1 = leaf.AddComponent<Counter>();
        var c2 = root.AddComponent<Counter>();
        Assert.Same(c2, root.GetComponentInChildren<Counter>());
        Assert.Same(c1, mid.GetComponentInChildren<Counter>());
        Assert.Same(c2, mid.GetComponentInParent<Counter>());
        Assert.Equal([c2, c1], root.GetComponentsInChildren<Counter>());
        mid.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<Counter>());
        Assert.Same(c1, mid.GetComponentInChildren<Counter>(includeInactive: true));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }

    internal sealed class Spawner : Behaviour
    {
        public RecorderWithStaticLog? Spawned;
        protected override void Update()
        {
            if (Spawned is null)
            {
                Spawned = new SceneObject("spawned").AddComponent<RecorderWithStaticLog>();
            }
        }
    }

    [Fact]
    public void BehaviourCreatedDuringUpdateStartsNextFrame()
    {
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        _t.Step(dt: 0.01f);
        Assert.Equal(["Awake", "OnEnable"], spawner.Spawned!.Log);
        _t.Step(dt: 0.01f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], spawner.Spawned.Log);
    }

    [Fact]
    public void InactiveBehavioursWaitOutsideTheStartQueue()
    {
        var go = new SceneObject("a");
        go.SetActive(false);
        for (int i = 0; i < 10; i++)
        {
            go.AddComponent<RecorderWithStaticLog>();
        }
        Assert.Equal(0, _t.Engine.HookListSizes.StartPending);
        go.SetActive(true);
        Assert.Equal(10, _t.Engine.HookListSizes.StartPending);
        go.SetActive(false);
        _t.Step();
        Assert.Equal(0, _t.Engine.HookListSizes.StartPending);
        go.SetActive(true);
        _t.Step();
        Assert.All(go.GetComponents<RecorderWithStaticLog>(), r => Assert.Equal(["Awake", "OnEnable", "OnEnable", "Start", "Update", "LateUpdate"], r.Log));
    }

    [Fact]
    public void DelayedDestroyWaitsScaledSeconds()
    {
        var go = new SceneObject("a");
        SceneObject.Destroy(go, 0.5f);
        _t.Step(4, dt: 0.1f);
        Assert.True(EngineObject.Exists(go));
        _t.Step(2, dt: 0.1f);
        Assert.False(EngineObject.Exists(go));
    }

#if DEBUG
    [Fact]
    public void SceneObjectsAreMainThreadOnly()
    {
        var go = new SceneObject("a");
        Exception? error = null;
        var thread = new Thread(() =>
        {
            _t.Engine.MakeCurrent();
            try
            {
                go.SetActive(false);
            }
            catch (Exception e)
            {
                error = e;
            }
        });
        thread.Start();
        thread.Join();
        _t.Engine.MakeCurrent();
        Assert.IsType<InvalidOperationException>(error);
        Assert.True(go.ActiveSelf);
    }
#endif
}
