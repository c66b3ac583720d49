namespace Orvik.Engine;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = [];

    internal Scene(string name, string path, int handle)
    {
        Name = name;
        Path = path;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Where the scene came from (a file path or the registered name).</summary>
    public string Path { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => RootList.Count;

    public SceneObject[] GetRootObjects() => [.. RootList];

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(RootList);
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.RootScene = this;
        RootList.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        RootList.Remove(obj);
        if (obj.RootScene == this)
        {
            obj.RootScene = null;
        }
    }

    public override string ToString() => Name;
}
