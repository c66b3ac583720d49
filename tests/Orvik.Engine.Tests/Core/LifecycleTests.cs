using Orvik.Engine;

namespace Orvik.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    internal sealed class Recorder : Behaviour
    {
        public static List<string>? Calls;
        public string Tag2 = "";

        private void Add(string s) => Calls?.Add($"{Tag2}{s}");
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void CreationRunsAwakeThenOnEnableAtOnce_StartBeforeFirstUpdate()
    {
        var calls = Recorder.Calls = [];
        var go = new SceneObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], calls);
        calls.Clear();
        _t.Step(dt: 0.02f);
        // Fixed steps come before Start in a frame; a behaviour gets FixedUpdate only once it has started.
        Assert.Equal(["Start", "Update", "LateUpdate"], calls);
        calls.Clear();
        _t.Step(dt: 0.02f);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate"], calls);
        Recorder.Calls = null;
    }
}
