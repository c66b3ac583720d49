using System.Security.Cryptography;
using System.Text;

namespace Orvik;

/// <summary>SHA-1 and MD5 digests as lowercase hexadecimal text, and Base64 of UTF-8 text.</summary>
public static class HashUtil
{
    /// <summary>SHA-1 of the file's bytes; the file is opened for reading and writing, other readers allowed.</summary>
    public static string GetHashOfFile(string filePath)
    {
        using var fs = new FileStream(filePath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        return ToHexString(SHA1.HashData(fs));
    }

    /// <summary>SHA-1 of the rest of the stream; the stream is closed afterwards.</summary>
    public static string GetHash(Stream fs)
    {
        ArgumentNullException.ThrowIfNull(fs);
        using (fs)
            return ToHexString(SHA1.HashData(fs));
    }

    /// <summary>SHA-1 of the UTF-8 bytes of <paramref name="s"/>.</summary>
    public static string GetHash(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(s)));
    }

    /// <summary>SHA-1 of <paramref name="data"/>.</summary>
    public static string GetHash(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return ToHexString(SHA1.HashData(data));
    }

    /// <summary>MD5 of the whole file, read into memory at once.</summary>
    public static string GetMD5OfFile(string filePath) => GetMD5(File.ReadAllBytes(filePath));

    /// <summary>MD5 of <paramref name="bytes"/>.</summary>
    public static string GetMD5(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return ToHexString(MD5.HashData(bytes));
    }

    /// <summary>Lowercase hex, two digits per byte, padded on the left with "0" to at least 32 characters.</summary>
    public static string ToHexString(byte[]? bytes)
    {
        if (bytes is null)
            return "";
        return Convert.ToHexStringLower(bytes).PadLeft(32, '0');
    }

    /// <summary>Standard Base64 of the UTF-8 bytes of <paramref name="plainText"/>.</summary>
    public static string Base64Encode(string plainText)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText));
    }
}
