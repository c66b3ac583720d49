/*
 * Gives Lua scripts whole-content binary reads and writes on files and the standard streams.
 * OpenModule puts three guarded delegates in the table that Lua receives. Both ways of reading end
 * in ReadBounded, which enforces the size limit, and both ways of writing end in WriteAll, which
 * checks the arguments before it sends bytes. A wrong argument type throws, while a caught I/O
 * error comes back to the script as nil and a message. ReadFile also serves PbModule when it loads
 * a descriptor file.
 */
using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>
/// The <c>pb.io</c> module: binary reads and writes of whole files, standard input and standard output. Paths are
/// used exactly as the caller names them (no shell, no search); reads are bounded by <see cref="MaxBytes"/>.
/// Failures return <c>nil, message</c>.
/// </summary>
internal static class PbIoModule
{
    /// <summary>The largest file or standard input that is read.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>
    /// The static fields keep the delegates reachable. Lua holds only a native function pointer,
    /// which the garbage collector does not see, so a delegate without a managed holder could be
    /// collected while scripts can still call it.
    /// </summary>
    private static readonly LuaFunction s_read = BuiltinHost.Guard(Read);
    private static readonly LuaFunction s_write = BuiltinHost.Guard(Write);
    private static readonly LuaFunction s_dump = BuiltinHost.Guard(Dump);

    public static readonly LuaFunction Open = OpenModule;

    private static int OpenModule(IntPtr l)
    {
        BuiltinNative.CreateTable(l, 0, 3);
        BuiltinHost.SetFunction(l, "read", s_read);
        BuiltinHost.SetFunction(l, "write", s_write);
        BuiltinHost.SetFunction(l, "dump", s_dump);
        return 1;
    }

    /// <summary>The bytes of a file, or null with the reason.</summary>
    public static byte[]? ReadFile(string path, out string? error)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadBounded(file, path, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // ArgumentException is among the caught types because FileStream throws it for a
            // malformed path, such as an empty one. A script that passes such a name gets a
            // message, as it does for a missing file.
            error = $"Failed to read '{path}': {e.Message}";
            return null;
        }
    }

    private static byte[]? ReadBounded(Stream stream, string subject, out string? error)
    {
        using var memory = new MemoryStream();
        byte[] chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            // Counted as the bytes arrive, since standard input has no length to ask for
            // beforehand. Exactly 64 << 20 = 67,108,864 bytes pass; one more fails the read and
            // drops what was gathered.
            if (memory.Length + n > MaxBytes)
            {
                error = $"Failed to read '{subject}': it is larger than {MaxBytes} bytes.";
                return null;
            }
            memory.Write(chunk, 0, n);
        }
        error = null;
        return memory.ToArray();
    }

    private static int Read(IntPtr l)
    {
        byte[]? bytes;
        string? error;
        if (BuiltinNative.Type(l, 1) is BuiltinNative.TNil or BuiltinNative.TNone)
        {
            try
            {
                using Stream input = Console.OpenStandardInput();
                bytes = ReadBounded(input, "stdin", out error);
            }
            catch (IOException e)
            {
                (bytes, error) = (null, $"Failed to read 'stdin': {e.Message}");
            }
        }
        else if (BuiltinNative.Type(l, 1) == BuiltinNative.TString)
        {
            bytes = ReadFile(BuiltinNative.ToText(l, 1)!, out error);
        }
        else
        {
            throw new LuaBuiltinException("Failed to read: argument 1 must be a file name or nil.");
        }
        if (bytes == null)
        {
            BuiltinNative.PushNil(l);
            BuiltinNative.PushText(l, error!);
            return 2;
        }
        BuiltinNative.PushBytes(l, bytes);
        return 1;
    }

    private static int Write(IntPtr l)
    {
        try
        {
            using Stream output = Console.OpenStandardOutput();
            return WriteAll(l, output, 1);
        }
        catch (IOException e)
        {
            return Failure(l, $"Failed to write 'stdout': {e.Message}");
        }
    }

    private static int Dump(IntPtr l)
    {
        if (BuiltinNative.Type(l, 1) != BuiltinNative.TString)
        {
            throw new LuaBuiltinException("Failed to dump: argument 1 must be a file name.");
        }
        string path = BuiltinNative.ToText(l, 1)!;
        // WriteAll checks again, but FileMode.Create empties an existing file on opening, so a bad
        // argument has to be found before that.
        CheckStrings(l, 2, "dump");
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            return WriteAll(l, file, 2);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failure(l, $"Failed to write '{path}': {e.Message}");
        }
    }

    private static void CheckStrings(IntPtr l, int from, string operation)
    {
        for (int i = from; i <= BuiltinNative.GetTop(l); i++)
        {
            if (BuiltinNative.Type(l, i) is not (BuiltinNative.TString or BuiltinNative.TNumber))
            {
                throw new LuaBuiltinException($"Failed to {operation}: argument {i} must be a string.");
            }
        }
    }

    private static int WriteAll(IntPtr l, Stream output, int from)
    {
        // The whole list is checked before the first byte goes out, so a bad third argument does
        // not leave the first two written.
        CheckStrings(l, from, "write");
        for (int i = from; i <= BuiltinNative.GetTop(l); i++)
        {
            if (BuiltinNative.Type(l, i) == BuiltinNative.TString)
            {
                output.Write(BuiltinNative.ToSpan(l, i));
            }
            else
            {
                // The invariant culture keeps the decimal separator a point on each machine: 1.5
                // is written as "1.5" and not "1,5".
                output.Write(System.Text.Encoding.UTF8.GetBytes(BuiltinNative.ToNumber(l, i).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
        // Flushed here, inside the callers' try blocks, so that an error on the last bytes is
        // reported as a failed write.
        output.Flush();
        BuiltinNative.PushBoolean(l, 1);
        return 1;
    }

    private static int Failure(IntPtr l, string message)
    {
        BuiltinNative.PushNil(l);
        BuiltinNative.PushText(l, message);
        return 2;
    }
}
