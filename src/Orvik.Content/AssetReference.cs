namespace Orvik.Content;

/// <summary>Names one asset by its GUID; the GUID text is its runtime key.</summary>
public class AssetReference
{
    public AssetReference(string guid) => AssetGUID = guid ?? "";

    public string AssetGUID { get; }

    public virtual object RuntimeKey => AssetGUID;

    public bool RuntimeKeyIsValid() => !string.IsNullOrEmpty(AssetGUID);

    /// <summary>Whether an asset at <paramref name="path"/> may be assigned to this reference.</summary>
    public virtual bool ValidateAsset(string path) => true;

    public override string ToString() => AssetGUID;
}
