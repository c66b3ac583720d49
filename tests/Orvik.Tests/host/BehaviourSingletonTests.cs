/*
 * Checks the life of a scene-wide singleton component through Probe, a subclass that counts its
 * Init and Dispose calls. Reading Instance finds or creates the component, and DestroyInstance
 * forgets it with or without destroying its owner. The instance and the Init counter are static,
 * so both are reset before each test.
 */
using Orvik.Engine;
using Orvik.Tests.Net;

namespace Orvik.Tests.Host;

[Collection(ProcessWideState.Name)]
public sealed class BehaviourSingletonTests : IDisposable
{
    private readonly NetHarness _h = new(withDispatcher: false);

    public BehaviourSingletonTests()
    {
        Probe.ResetForTests();
        Probe.Inits = 0;
    }

    public void Dispose()
    {
        Probe.ResetForTests();
        _h.Dispose();
    }

    public sealed class Probe : BehaviourSingleton<Probe>
    {
        public static int Inits;

        public int Disposed;

        protected override void Init() => Inits++;

        protected override void Dispose() => Disposed++;
    }

    [Fact]
    public void Instance_CreatesOneNamedObjectOnFirstRead_AndReturnsItAfterwards()
    {
        var first = Probe.Instance;
        Assert.Same(first, Probe.Instance);
        Assert.Equal("Probe", first.SceneObject.Name);
        Assert.Single(SceneManager.FindObjectsOfType<Probe>());
        Assert.Equal(1, Probe.Inits);
    }

    [Fact]
    public void Duplicate_LogsTheErrorAndStaysUninitialised()
    {
        var first = Probe.Instance;
        var duplicate = new SceneObject("second").AddComponent<Probe>();
        Assert.Same(first, Probe.Instance);
        Assert.Equal(1, Probe.Inits);
        Assert.Contains(_h.LogSink.Errors, e => e.Message == "singleton already added!! pls check: second");
        Assert.NotSame(first, duplicate);
    }

    [Fact]
    public void DestroyInstanceWithoutOwner_KeepsTheObject_AndTheNextReadFindsItAgainWithoutInit()
    {
        var first = Probe.Instance;
        // Passing false runs Dispose but leaves the component in the scene. The next read finds
        // that same object, and Inits stays at 1 because it was already initialised.
        first.DestroyInstance(false);
        Assert.Equal(1, first.Disposed);
        Assert.Same(first, Probe.Instance);
        Assert.Equal(1, Probe.Inits);
    }

    [Fact]
    public void DestroyInstance_DestroysTheOwner_AndTheNextReadCreatesAFreshOne()
    {
        var first = Probe.Instance;
        var owner = first.SceneObject;
        first.DestroyInstance();
        // The owner is checked after a frame has run. With it gone, the next read has to create a
        // new object, which raises Inits to 2.
        _h.Step();
        Assert.False(EngineObject.Exists(owner));
        var second = Probe.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(2, Probe.Inits);
    }
}
