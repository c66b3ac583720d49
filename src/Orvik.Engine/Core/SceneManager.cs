namespace Orvik.Engine;

/// <summary>Scene loading and object look-ups over all loaded scenes of the current engine.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => GameEngine.RequireCurrent().Scenes;

    public static Scene ActiveScene => Registry.ActiveScene;

    public static int SceneCount => Registry.Loaded.Count;

    public static Scene GetSceneAt(int index) => Registry.Loaded[index];

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            throw new ArgumentException($"Failed to activate scene '{scene.Name}': it is not loaded.", nameof(scene));
        }
        Registry.ActiveScene = scene;
    }

    /// <summary>Makes a scene loadable by name; <paramref name="build"/> creates its objects into the new scene.</summary>
    public static void RegisterScene(string name, Action<Scene> build) => Registry.Register(name, build);

    public static void RegisterScene(SceneTemplate template) => Registry.Register(template.Name, template.BuildInto);

    /// <summary>
    /// Loads a registered scene, or a scene JSON file by path. In single mode every loaded scene's objects are
    /// destroyed first, except those kept with <see cref="SceneObject.DontDestroyOnLoad"/>. Acts at once.
    /// </summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Registry.Load(name, mode);

    public static Scene LoadScene(SceneTemplate template, LoadSceneMode mode = LoadSceneMode.Single) =>
        Registry.Load(template.Name, template.SourceName, template.BuildInto, mode);

    public static void UnloadScene(Scene scene) => Registry.Unload(scene);

    public static Scene? GetSceneByName(string name) => Registry.AllScenes().FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// An active object by name, or by path when the name contains '/' (a leading '/' means the path starts at a
    /// root object).
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            string path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (Scene s in Registry.AllScenes())
            {
                foreach (SceneObject root in s.RootList)
                {
                    if (root.Name != rootName)
                    {
                        continue;
                    }
                    Transform? t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy)
                    {
                        return t.SceneObject;
                    }
                }
            }
            return null;
        }
        return Registry.AllObjects(includeInactive: false).FirstOrDefault(o => o.Name == nameOrPath);
    }

    public static SceneObject? FindWithTag(string tag) =>
        Registry.AllObjects(includeInactive: false).FirstOrDefault(o => o.CompareTag(tag));

    public static SceneObject[] FindObjectsWithTag(string tag) =>
        [.. Registry.AllObjects(includeInactive: false).Where(o => o.CompareTag(tag))];

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject o in Registry.AllObjects(includeInactive))
        {
            foreach (Component c in o.ComponentList)
            {
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled))
                {
                    return t;
                }
            }
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (SceneObject o in Registry.AllObjects(includeInactive))
        {
            foreach (Component c in o.ComponentList)
            {
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled))
                {
                    result.Add(t);
                }
            }
        }
        return [.. result];
    }

    public static Component[] FindObjectsOfType(Type type, bool includeInactive = false)
    {
        var result = new List<Component>();
        foreach (SceneObject o in Registry.AllObjects(includeInactive))
        {
            foreach (Component c in o.ComponentList)
            {
                if (type.IsInstanceOfType(c) && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled))
                {
                    result.Add(c);
                }
            }
        }
        return [.. result];
    }

    /// <summary>Every object of every loaded scene (and the kept objects), depth first.</summary>
    public static SceneObject[] GetAllObjects(bool includeInactive = true) => [.. Registry.AllObjects(includeInactive)];
}
