namespace Orvik.Engine;

/// <summary>How authored data names an asset: by address, or by GUID.</summary>
public readonly record struct AssetKey(string? Address, string? Guid)
{
    public override string ToString() => Address ?? ("guid:" + Guid);
}
