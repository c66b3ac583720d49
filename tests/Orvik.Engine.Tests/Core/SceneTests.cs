/*
 * Checks what a scene load destroys or keeps, and which objects the SceneManager lookups return.
 * Objects go into the current scene as they are constructed, and the tests then load scenes or
 * search by name, path, tag and type. xUnit builds the class anew for each test, so a test gets
 * its own TestEngine and disposes it at the end.
 */
using Orvik.Engine;

namespace Orvik.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    internal sealed class Marker : Behaviour
    {
        public int Destroyed;
        protected override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void LoadSceneReplacesObjectsExceptKeptOnes()
    {
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("child");
        keptChild.Transform.SetParent(kept.Transform);
        // Marking a child keeps its whole hierarchy: the root "kept" survives too and moves to the
        // DontDestroyOnLoad scene.
        SceneObject.DontDestroyOnLoad(keptChild);
        var gone = new SceneObject("gone");
        var marker = gone.AddComponent<Marker>();

        SceneManager.RegisterScene("level", scene => new SceneObject("fresh"));
        Scene level = SceneManager.LoadScene("level");

        // No engine step runs in between, so OnDestroy must have been called by the time LoadScene
        // returns.
        Assert.Equal(1, marker.Destroyed);
        Assert.False(EngineObject.Exists(gone));
        Assert.True(EngineObject.Exists(kept));
        Assert.Equal("level", SceneManager.ActiveScene.Name);
        Assert.Same(level, SceneManager.Find("fresh")!.Scene);
        Assert.Equal("DontDestroyOnLoad", kept.Scene.Name);
        Assert.NotNull(SceneManager.Find("kept/child"));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveScene()
    {
        var first = new SceneObject("first");
        SceneManager.RegisterScene("extra", _ => new SceneObject("second"));
        SceneManager.LoadScene("extra", LoadSceneMode.Additive);
        Assert.True(EngineObject.Exists(first));
        // The scene that was active at the start counts as well: 1 + 1 = 2.
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("second", SceneManager.Find("second")!.Name);
        Assert.NotEqual(SceneManager.ActiveScene, SceneManager.Find("second")!.Scene);
    }

    [Fact]
    public void FindByNamePathTagAndType()
    {
        var a = new SceneObject("A") { Tag = "Player" };
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        var c = new SceneObject("C");
        c.Transform.SetParent(b.Transform);
        var m = c.AddComponent<Marker>();
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Marker>();

        Assert.Same(c, SceneManager.Find("C"));
        Assert.Same(c, SceneManager.Find("A/B/C"));
        Assert.Same(c, SceneManager.Find("/A/B/C"));
        // A path with a slash starts at a root, and B is a child of A. A bare name such as "C"
        // matches at any depth.
        Assert.Null(SceneManager.Find("B/C"));
        Assert.Null(SceneManager.Find("Hidden"));
        Assert.Same(a, SceneManager.FindWithTag("Player"));
        Assert.Same(m, SceneManager.FindObjectOfType<Marker>());
        Assert.Single(SceneManager.FindObjectsOfType<Marker>());
        Assert.Equal(2, SceneManager.FindObjectsOfType<Marker>(includeInactive: true).Length);
        Assert.Equal(4, SceneManager.GetAllObjects().Length);
    }
}
