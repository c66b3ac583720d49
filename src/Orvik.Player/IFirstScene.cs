namespace Orvik.Player;

/// <summary>
/// A scene the player can start with. Each lives in its own file; the player finds every implementation in this
/// assembly by itself (it needs a public parameterless constructor), so adding one edits nothing else.
/// </summary>
internal interface IFirstScene
{
    /// <summary>The name <c>--scene</c> selects it by.</summary>
    string Name { get; }

    /// <summary>What the scene shows, in a few words, for <c>--help</c>.</summary>
    string Description { get; }

    /// <summary>Without <c>--scene</c>, the scene with the highest rank is built.</summary>
    int DefaultRank { get; }

    /// <summary>Creates the scene's objects in <see cref="FirstSceneContext.Engine"/>; runs before the first frame.</summary>
    void Build(FirstSceneContext context);
}
