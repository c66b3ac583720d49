using System.Buffers.Binary;
using System.Text;

namespace Orvik.Content.Tests;

/// <summary>Bundles read from damaged or crafted zip bytes fail with the bundle's own error, never by running out of memory.</summary>
public sealed class AssetBundleTests
{
    /// <summary>A one-entry zip whose local and central headers both claim <paramref name="declared"/> uncompressed bytes.</summary>
    private static byte[] ZipClaiming(uint declared, string text = "hello, bundle")
    {
        var zip = ContentBed.Zip(("Assets/a.txt", text));
        for (var i = 0; i + 4 <= zip.Length; i++)
        {
            var sig = BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i));
            if (sig == 0x04034b50)
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + 22), declared);
            else if (sig == 0x02014b50)
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + 24), declared);
        }
        return zip;
    }

    [Theory]
    [InlineData(1u << 30, "declares 1073741824 bytes")]
    [InlineData(0x7FFFFFF0u, "declares 2147483632 bytes")]
    [InlineData(1000u, "ends after 13 of the 1000 bytes")]
    public void AnEntryWhoseClaimedSizeIsFalseFailsWithTheBundlesError(uint declared, string fault)
    {
        using var bundle = AssetBundle.LoadFromMemory(ZipClaiming(declared), "crafted");
        var e = Assert.Throws<InvalidDataException>(() => bundle.LoadBytes("Assets/a.txt"));
        Assert.StartsWith("Failed to read 'Assets/a.txt' from bundle 'crafted': ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void AnEntryIsBoundedByTheCatalogsSizeForTheBundle()
    {
        var text = new string('z', 100_000); // compresses to a few hundred bytes
        var zip = ContentBed.Zip(("Assets/a.txt", text));
        var path = Path.Combine(Path.GetTempPath(), "orvik-bundle-" + Guid.NewGuid().ToString("N") + ".bundle");
        File.WriteAllBytes(path, zip);
        try
        {
            using (var whole = AssetBundle.LoadFromFile(path, zip.Length))
                Assert.Equal(text, Encoding.UTF8.GetString(whole.LoadBytes("Assets/a.txt")!));
            // A catalog size far below the file's: no entry may hold more than a bundle of that size can.
            using var small = AssetBundle.LoadFromFile(path, 20);
            Assert.Contains("more than a bundle of this size can hold", Assert.Throws<InvalidDataException>(() => small.LoadBytes("Assets/a.txt")).Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x50, 0x4B, 0x05, 0x06 })]
    [InlineData(new byte[] { 0x50, 0x4B, 0x03, 0x04, 1, 2, 3 })]
    public void BytesThatAreNoZipFailWithTheBundlesError(byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => AssetBundle.LoadFromMemory(data, "junk"));
        Assert.StartsWith("Failed to open bundle 'junk': ", e.Message);
    }
}
