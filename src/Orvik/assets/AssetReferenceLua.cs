using Orvik.Content;

namespace Orvik;

/// <summary>Names a component's Lua script by the GUID of its script asset; the GUID is the runtime key.</summary>
public class AssetReferenceLua : AssetReference
{
    public AssetReferenceLua(string guid)
        : base(guid)
    {
    }

    /// <summary>No asset is assigned through this reference by path.</summary>
    public override bool ValidateAsset(string path) => false;
}
