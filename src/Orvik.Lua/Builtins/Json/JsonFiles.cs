namespace Orvik.Lua.Builtins;

/// <summary>
/// The files of <c>load</c>, <c>dump</c> and documents: the path is used as the caller names it, and no file longer
/// than <see cref="JsonTextWriter.MaxLength"/> is read. Failures throw <see cref="LuaBuiltinException"/> with the reason.
/// </summary>
internal static class JsonFiles
{
    public static byte[] Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > JsonTextWriter.MaxLength)
            {
                throw TooLong(path);
            }
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            // A file that grew while it was read: the bytes past its first length are not taken.
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LuaBuiltinException($"Failed to read '{path}': {e.Message.TrimEnd('.')}.");
        }
    }

    public static void Write(string path, ReadOnlySpan<byte> text)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            stream.Write(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LuaBuiltinException($"Failed to write '{path}': {e.Message.TrimEnd('.')}.");
        }
    }

    private static LuaBuiltinException TooLong(string path) =>
        new($"Failed to read '{path}': the file is longer than {JsonTextWriter.MaxLength / (1024 * 1024)} MiB.");
}
