namespace Orvik.ContentBuild;

/// <summary>One bundle of assets: the folders (under the game folder) it packs, its labels, where it is served.</summary>
internal sealed class ContentGroup
{
    public string Name { get; set; } = "";

    /// <summary>Folders or files relative to the game folder, such as "Assets/UI".</summary>
    public List<string> Paths { get; set; } = new();

    /// <summary>Keys given to every asset of the group; numeric labels set download priority.</summary>
    public List<string> Labels { get; set; } = new();

    /// <summary>Served from the remote folder and downloaded, instead of shipped as a built-in bundle.</summary>
    public bool Remote { get; set; }

    /// <summary>A remote bundle whose copy also ships inside the program (listed in the shipped-bundle list).</summary>
    public bool Shipped { get; set; }
}
