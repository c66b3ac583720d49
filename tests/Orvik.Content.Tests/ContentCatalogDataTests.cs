/*
 * Tests the catalog format in memory: a catalog is written with ToJson or given as raw JSON, read
 * by Parse, and turned by CreateLocator into a map that Locate queries. Parse is expected to
 * reject structural faults with an error naming the catalog, while CreateLocator fills in path
 * variables such as {RuntimePath}. No files are touched, so the paths passed to Parse serve just
 * as names for the messages.
 */
using System.Text;
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Content.Tests;

public sealed class ContentCatalogDataTests
{
    [Fact]
    public void RoundTripKeepsLocationsKeysAndDependencies()
    {
        var catalog = new ContentCatalogData { LocatorId = "c", BuildVersion = "7" };
        catalog.Providers.Add(new CatalogProviderEntry { Id = "p", Type = "P, A" });
        catalog.Locations.Add(new CatalogLocationEntry
        {
            InternalId = "{RuntimePath}/b.bundle", PrimaryKey = "b", ResourceType = ResourceTypes.AssetBundleName,
            Provider = "bp", Data = new AssetBundleRequestOptions { BundleName = "b", BundleSize = 12, Hash = new string('a', 64) },
        });
        // Dependencies and keys refer to locations by their position in the list. The bundle was
        // added first and is 0, this asset is 1, so swapping the two Add calls would break the
        // references.
        catalog.Locations.Add(new CatalogLocationEntry
        {
            InternalId = "Assets/x.txt", PrimaryKey = "x.txt", ResourceType = ResourceTypes.TextAssetName, Provider = "ap",
            Dependencies = [0],
        });
        catalog.Keys["x.txt"] = [1];
        catalog.Keys["0123abcd"] = [1];
        // Puts both locations under one key, so the lookups below can show the effect of filtering
        // by type.
        catalog.Keys["5"] = [1, 0];

        var parsed = ContentCatalogData.Parse(catalog.ToJson(), "mem");
        var map = parsed.CreateLocator(new Dictionary<string, string> { ["RuntimePath"] = "/rt" });

        Assert.Equal(["x.txt", "0123abcd", "5"], map.Keys.Cast<string>());
        Assert.True(map.Locate("0123abcd", typeof(TextAsset), out var byGuid));
        var asset = Assert.Single(byGuid!);
        Assert.Equal("Assets/x.txt", asset.InternalId);
        Assert.Equal(typeof(TextAsset), asset.ResourceType);
        var bundle = Assert.Single(asset.Dependencies);
        Assert.Equal("/rt/b.bundle", bundle.InternalId);
        Assert.Equal(12, ((AssetBundleRequestOptions)bundle.Data!).BundleSize);
        // A null type applies no filter, so "5" gives both the asset and the bundle; asking for
        // IAssetBundleResource leaves the bundle.
        Assert.True(map.Locate("5", null, out var label));
        Assert.Equal(2, label!.Count);
        Assert.True(map.Locate("5", typeof(IAssetBundleResource), out var bundlesOnly));
        // The located bundle and the asset's dependency must be one shared object, not two equal
        // ones.
        Assert.Same(bundle, Assert.Single(bundlesOnly!));
        Assert.False(map.Locate("missing", null, out _));
        Assert.Equal("7", parsed.BuildVersion);
        Assert.Equal("P, A", Assert.Single(parsed.Providers).Type);
    }

    /// <summary>
    /// The cases cover broken JSON, null or missing parts, positions outside the list, cycles and
    /// unusable types. With one location only position 0 exists, so both 3 and 1 are refused; two
    /// locations that depend on each other count as depending on themselves. Void, arrays of void
    /// and open generics are known types that no resource can have, unlike the unknown names
    /// accepted further down.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid catalog JSON")]
    [InlineData("null", "holds no catalog")]
    [InlineData("""{"locations":[{"internalId":"a","provider":"p","dependencies":[3]}]}""", "depends on location 3")]
    [InlineData("""{"locations":[{"internalId":"a","provider":"p"}],"keys":{"k":[1]}}""", "key 'k' names location 1")]
    [InlineData("""{"locations":[{"internalId":"","provider":"p"}]}""", "location 0 has no internal id")]
    [InlineData("""{"locations":[{"internalId":"a","provider":"p","dependencies":[1]},{"internalId":"b","provider":"p","dependencies":[0]}]}""", "depends on itself")]
    [InlineData("""{"providers":5}""", "not valid catalog JSON")]
    [InlineData("""{"providers":[null]}""", "provider 0 is null")]
    [InlineData("""{"providers":[{"type":"T, A"}]}""", "provider 0 has no id")]
    [InlineData("""{"locations":[null]}""", "location 0 is null")]
    [InlineData("""{"locations":[{"internalId":"a","provider":"p","resourceType":"System.Void[]"}]}""", "resource type 'System.Void[]'")]
    [InlineData("""{"locations":[{"internalId":"a","provider":"p","resourceType":"System.Void"}]}""", "resource type 'System.Void', which no resource can have")]
    [InlineData("""{"locations":[{"internalId":"a","provider":"p","resourceType":"System.Collections.Generic.List`1"}]}""", "no resource can have")]
    [InlineData("""{"locations":[{"internalId":"a","provider":"p","resourceType":"X, Bad=Name=="}]}""", "does not load")]
    [InlineData("""{"locations":[{"internalId":"a","provider":"p","data":{"bundleName":"b","bundleSize":-1,"hash":""}}]}""", "bundle data without")]
    [InlineData("""{"locations":[{"internalId":"a","provider":"p","data":{"bundleName":null}}]}""", "bundle data without")]
    [InlineData("""{"keys":{"k":null}}""", "key 'k' lists no locations")]
    public void BadCatalogNamesTheFileAndTheFault(string json, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => ContentCatalogData.Parse(Encoding.UTF8.GetBytes(json), "/x/catalog.json"));
        Assert.StartsWith("Failed to read catalog '/x/catalog.json': ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void ACatalogLargerThanAnyCatalogIsRefusedBeforeItIsParsed()
    {
        // The array is all zero bytes, which is not JSON either. Getting the size message rather
        // than the JSON one shows that the length is checked first.
        var e = Assert.Throws<InvalidDataException>(() => ContentCatalogData.Parse(new byte[ContentCatalogData.MaxBytes + 1], "big"));
        Assert.Contains("more than", e.Message);
    }

    /// <summary>
    /// An empty or unknown type name falls back to object, so a catalog naming a type this program
    /// lacks can still be read. "Text" is a short name that maps to string.
    /// </summary>
    [Theory]
    [InlineData("", typeof(object))]
    [InlineData("NoSuch.Type", typeof(object))]
    [InlineData("System.Int32[]", typeof(int[]))]
    [InlineData("Text", typeof(string))]
    public void ResourceTypesThatLoadOrAreUnknownAreAccepted(string name, Type expected)
    {
        // Three dollar signs are needed because the JSON itself contains "}}", which would clash
        // with a two-brace placeholder.
        var json = $$$"""{"locations":[{"internalId":"a","provider":"p","resourceType":"{{{name}}}"}],"keys":{"k":[0]}}""";
        var map = ContentCatalogData.Parse(Encoding.UTF8.GetBytes(json), "mem").CreateLocator(new Dictionary<string, string>());
        Assert.True(map.Locate("k", null, out var locations));
        Assert.Equal(expected, Assert.Single(locations!).ResourceType);
    }

    /// <summary>
    /// Every occurrence is replaced: "x{RuntimePath}y{RuntimePath}" becomes x, /r, y, /r, or
    /// "x/ry/r". A name with no value keeps its braces, and a brace that is never closed is left as
    /// ordinary text.
    /// </summary>
    [Theory]
    [InlineData("{RuntimePath}/a.bundle", "/r/a.bundle")]
    [InlineData("{Unknown}/a", "{Unknown}/a")]
    [InlineData("x{RuntimePath}y{RuntimePath}", "x/ry/r")]
    [InlineData("{unclosed", "{unclosed")]
    public void VariablesExpandAndUnknownOnesStay(string text, string expected) =>
        Assert.Equal(expected, ContentPaths.Expand(text, new Dictionary<string, string> { ["RuntimePath"] = "/r" }));
}
