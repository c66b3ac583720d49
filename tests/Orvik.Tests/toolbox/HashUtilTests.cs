/*
 * Pins the digest helpers to known SHA-1 values and to the .NET algorithms, then calls them from
 * Lua to show that the type of a script's argument picks the matching overload. Digests are
 * lowercase hex, and text is hashed as its UTF-8 bytes. The Lua tests own an environment that must
 * have the API exposed before a script runs.
 */
using System.Security.Cryptography;
using System.Text;

namespace Orvik.Tests.Toolbox;

public class HashUtilTests
{
    [Theory]
    [InlineData("", "da39a3ee5e6b4b0d3255bfef95601890afd80709")]
    [InlineData("abc", "a9993e364706816aba3e25717850c26c9cd0d89d")]
    public void GetHashOfTextIsSha1OfUtf8(string text, string expected)
    {
        Assert.Equal(expected, HashUtil.GetHash(text));
        Assert.Equal(expected, HashUtil.GetHash(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void DigestsOfNonAsciiTextUseUtf8()
    {
        // The last letter takes two bytes in UTF-8 (C3 A9), so the text is five bytes long and
        // another encoding would change each result below.
        const string text = "caf\u00e9";
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.Equal(Convert.ToHexStringLower(SHA1.HashData(bytes)), HashUtil.GetHash(text));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), HashUtil.GetMD5(bytes));
        Assert.Equal(32, HashUtil.GetMD5(bytes).Length);
        Assert.Equal("Y2Fmw6k=", HashUtil.Base64Encode(text));
    }

    [Fact]
    public void ToHexStringPadsToThirtyTwo()
    {
        // Padding goes on the left: two bytes give four digits, so 28 zeros come first. An empty
        // array is all padding, 32 zeros, while null gives an empty string.
        Assert.Equal(new string('0', 28) + "0aff", HashUtil.ToHexString([0x0A, 0xFF]));
        Assert.Equal(new string('0', 30) + "ab", HashUtil.ToHexString([0xAB]));
        Assert.Equal(new string('0', 32), HashUtil.ToHexString([]));
        Assert.Equal("", HashUtil.ToHexString(null));
    }

    [Fact]
    public void FileAndStreamDigests()
    {
        var path = Path.Combine(Path.GetTempPath(), "orvik-hash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = Encoding.UTF8.GetBytes("some file content\n");
            File.WriteAllBytes(path, data);
            var sha1 = Convert.ToHexStringLower(SHA1.HashData(data));
            Assert.Equal(sha1, HashUtil.GetHashOfFile(path));
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(data)), HashUtil.GetMD5OfFile(path));

            var stream = new MemoryStream(data);
            // Hashing starts at the current position: 5 of the 18 bytes are skipped and "file
            // content\n" is hashed. The stream is closed afterwards, so a caller cannot read on.
            stream.Position = 5;
            Assert.Equal(Convert.ToHexStringLower(SHA1.HashData(data.AsSpan(5))), HashUtil.GetHash(stream));
            Assert.False(stream.CanRead);
        }
        finally
        {
            File.Delete(path);
        }
        // The file is gone by now; a missing file must throw, not yield a digest.
        Assert.ThrowsAny<IOException>(() => HashUtil.GetHashOfFile(path));
    }
}

public sealed class ToolboxFromLuaTests : IDisposable
{
    private readonly Orvik.Lua.LuaEnv _env = new();

    public ToolboxFromLuaTests() => LuaExposure.Apply(_env);

    public void Dispose() => _env.Dispose();

    [Fact]
    public void LuaStringsTakeTheTextOverloads()
    {
        Assert.Equal(HashUtil.GetHash("abc"), _env.DoStringOne("return Orvik.HashUtil.GetHash('abc')"));
        Assert.Equal("YWJj", _env.DoStringOne("return Orvik.HashUtil.Base64Encode('abc')"));
        // A stream holding the same three bytes must give the text's digest, and it is closed when
        // called from Lua too.
        var stream = new MemoryStream(Encoding.UTF8.GetBytes("abc"));
        _env.Global.Set("stream", stream);
        Assert.Equal(HashUtil.GetHash("abc"), _env.DoStringOne("return Orvik.HashUtil.GetHash(stream)"));
        Assert.False(stream.CanRead);
        Assert.Equal(false, _env.DoStringOne("return Orvik.IOUtils.FileExist('/no/such/file/here')"));
        // A .NET failure reaches the caller as a LuaException whose message still names the path.
        var e = Assert.Throws<Orvik.Lua.LuaException>(() => _env.DoString("Orvik.IOUtils.DirectoryMove('/no/such/a', '/no/such/b')"));
        Assert.Contains("no/such/a", e.Message);
    }
}
