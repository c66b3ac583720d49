using System.Security.Cryptography;
using System.Text;

namespace Orvik.Content;

/// <summary>SHA-256 digests as lowercase hex, the form catalogs and <c>.hash</c> files hold.</summary>
public static class ContentHash
{
    public static string Sha256Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    public static string Sha256Hex(string text) => Sha256Hex(Encoding.UTF8.GetBytes(text));

    public static string Sha256HexOfFile(string path)
    {
        using var fs = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(fs));
    }
}
