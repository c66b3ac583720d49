namespace Orvik.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads survive) and loads the new one.</summary>
    Single = 0,
    /// <summary>Loads the scene beside the loaded ones.</summary>
    Additive = 1,
}
