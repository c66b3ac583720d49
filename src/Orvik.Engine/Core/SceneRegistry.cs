/*
 * Tracks which scenes are loaded, which one is active and how to build a scene by name. Load
 * resolves a name or JSON path to a build action, makes the new scene active while its objects are
 * created, and raises the loaded event at the end. The keep scene sits apart from Loaded, so
 * unloading does not reach its objects, while AllScenes and AllObjects include it. When the active
 * scene is unloaded another takes its place, an empty one if none is left, so ActiveScene is not
 * null.
 */
namespace Orvik.Engine;

/// <summary>The loaded scenes of one engine and the scene sources it knows by name.</summary>
internal sealed class SceneRegistry
{
    public const string KeepSceneName = "DontDestroyOnLoad";

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _sources = new(StringComparer.Ordinal);
    private int _nextHandle = 1;
    private Scene? _keepScene;

    public SceneRegistry(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Main", "Main", _nextHandle++);
        Loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; set; }

    /// <summary>Loaded scenes in load order, without the keep-across-loads scene.</summary>
    public List<Scene> Loaded { get; } = [];

    public Scene? KeepScene => _keepScene;

    public void Register(string name, Action<Scene> build) => _sources[name] = build;

    public bool IsRegistered(string name) => _sources.ContainsKey(name);

    public void MoveToKeepScene(SceneObject root)
    {
        _keepScene ??= new Scene(KeepSceneName, KeepSceneName, _nextHandle++);
        if (root.RootScene == _keepScene)
        {
            return;
        }
        root.RootScene?.RemoveRoot(root);
        _keepScene.AddRoot(root);
    }

    public Scene Load(string name, LoadSceneMode mode)
    {
        Action<Scene> build;
        string path = name;
        // A registered name wins over a file with the same path.
        if (_sources.TryGetValue(name, out Action<Scene>? registered))
        {
            build = registered;
        }
        else if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && File.Exists(name))
        {
            // Parse before unloading anything so that a bad file leaves the current scenes untouched.
            SceneTemplate template = SceneTemplate.Load(name);
            build = template.BuildInto;
            // The scene takes the template's name, while path still holds the file it came from.
            name = template.Name;
        }
        else
        {
            throw new ArgumentException($"Failed to load scene '{name}': no scene of that name is registered.", nameof(name));
        }
        return Load(name, path, build, mode);
    }

    public Scene Load(string name, string path, Action<Scene> build, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene s in Loaded.ToArray())
            {
                Unload(s);
            }
        }
        var scene = new Scene(name, path, _nextHandle++);
        Loaded.Add(scene);
        Scene previous = ActiveScene;
        // New objects join the active scene, so this one has to be active while the build action
        // runs.
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        catch
        {
            Unload(scene);
            // Unload has already chosen a replacement, but the scene that was active before the
            // build is preferred if it is still loaded.
            ActiveScene = Loaded.Contains(previous) ? previous : Loaded.LastOrDefault() ?? CreateEmpty();
            throw;
        }
        // An additive load leaves the active scene as it was, unless the build action unloaded it.
        if (mode == LoadSceneMode.Additive && Loaded.Contains(previous))
        {
            ActiveScene = previous;
        }
        _engine.RaiseSceneLoaded(scene, mode);
        return scene;
    }

    public void Unload(Scene scene)
    {
        if (scene == _keepScene)
        {
            return;
        }
        // Copied because DestroyNow takes the root out of this list.
        foreach (SceneObject root in scene.RootList.ToArray())
        {
            root.DestroyNow();
        }
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = Loaded.LastOrDefault() ?? CreateEmpty();
        }
    }

    private Scene CreateEmpty()
    {
        var s = new Scene("Untitled", "Untitled", _nextHandle++);
        Loaded.Add(s);
        return s;
    }

    /// <summary>Every loaded scene including the keep-across-loads scene.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        foreach (Scene s in Loaded)
        {
            yield return s;
        }
        if (_keepScene is not null)
        {
            yield return _keepScene;
        }
    }

    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        foreach (Scene s in AllScenes().ToArray())
        {
            // Pushed in reverse because the stack returns the last item first. With roots A and B
            // and a child C of A, the result is A, C, B.
            for (int i = s.RootList.Count - 1; i >= 0; i--)
            {
                stack.Push(s.RootList[i].Transform);
            }
            while (stack.Count > 0)
            {
                Transform t = stack.Pop();
                SceneObject o = t.SceneObject;
                if (!includeInactive && !o.ActiveInHierarchy)
                {
                    // Its children are not pushed, so the inactive branch is left out as a whole.
                    continue;
                }
                yield return o;
                for (int i = t.ChildList.Count - 1; i >= 0; i--)
                {
                    stack.Push(t.ChildList[i]);
                }
            }
        }
    }

    /// <summary>
    /// Destroys the objects of the keep scene too, but leaves the scenes themselves in Loaded.
    /// </summary>
    public void DestroyEverything()
    {
        foreach (Scene s in AllScenes().ToArray())
        {
            foreach (SceneObject root in s.RootList.ToArray())
            {
                root.DestroyNow();
            }
        }
    }
}
