namespace Orvik.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple = 0,

    /// <summary>Nine slices: corners keep their size, edges and centre stretch (the sprite's border).</summary>
    Sliced = 1,

    /// <summary>Drawn like <see cref="Simple"/>.</summary>
    Tiled = 2,

    /// <summary>Drawn like <see cref="Simple"/>.</summary>
    Filled = 3,
}
