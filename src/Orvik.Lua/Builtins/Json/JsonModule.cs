/*
 * Opens the Lua module table and implements the functions that turn Lua values into JSON text and
 * back, in memory or through files. OpenModule first puts two marker metatables and one null value
 * into the Lua registry; the other methods fetch them from there, so it has to run in a state
 * before PushMarkers or PushNull is of use. Decode and Load meet in Decoded, which hands the bytes
 * to JsonDecoder, while Encode and Dump rent a JsonEncoder and return it in a finally block. Each
 * Lua-facing method returns the number of results it leaves on top of the stack.
 */
using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>
/// The <c>rapidjson</c> module: JSON text to Lua values and back, documents addressed by JSON pointers, and JSON
/// Schema validation. Invalid input is a result (<c>nil, message</c> or <c>false, message</c>); only wrong argument
/// types raise, in Lua's "bad argument" form.
/// </summary>
internal static class JsonModule
{
    /// <summary>
    /// Has no closing \0, unlike the registry keys below: it is pushed as the bytes of a Lua
    /// string, where a \0 would count as part of the name.
    /// </summary>
    public static ReadOnlySpan<byte> MarkerField => "__jsontype"u8;

    private static ReadOnlySpan<byte> ObjectMetaKey => "orvik.json.object\0"u8;

    private static ReadOnlySpan<byte> ArrayMetaKey => "orvik.json.array\0"u8;

    private static ReadOnlySpan<byte> NullKey => "orvik.json.null\0"u8;

    /// <summary>
    /// The delegates sit in static fields so that they stay reachable while Lua can call them. One
    /// made only for the registration could be collected while native code still held its pointer.
    /// </summary>
    private static readonly LuaFunction s_encode = BuiltinHost.Guard(Encode);
    private static readonly LuaFunction s_decode = BuiltinHost.Guard(Decode);
    private static readonly LuaFunction s_load = BuiltinHost.Guard(Load);
    private static readonly LuaFunction s_dump = BuiltinHost.Guard(Dump);
    private static readonly LuaFunction s_object = BuiltinHost.Guard(l => Mark(l, ObjectMetaKey, "object"u8, "object"));
    private static readonly LuaFunction s_array = BuiltinHost.Guard(l => Mark(l, ArrayMetaKey, "array"u8, "array"));
    /// <summary>
    /// The null value is this very function: OpenModule stores it under NullKey, and calling it
    /// pushes what is stored there. So null and null() give Lua code the same value to compare
    /// with.
    /// </summary>
    private static readonly LuaFunction s_null = l =>
    {
        BuiltinNative.GetRegistryField(l, NullKey);
        return 1;
    };

    public static readonly LuaFunction Open = OpenModule;

    /// <summary>
    /// May run more than once in a state. Registry entries that exist are kept, so tables marked
    /// and nulls decoded earlier still match after a second call; only the module table is new.
    /// </summary>
    private static int OpenModule(IntPtr l)
    {
        EnsureMarker(l, ObjectMetaKey, "object"u8);
        EnsureMarker(l, ArrayMetaKey, "array"u8);
        if (BuiltinNative.GetRegistryField(l, NullKey) != BuiltinNative.TFunction)
        {
            BuiltinNative.Pop(l, 1);
            BuiltinHost.PushFunction(l, s_null);
            BuiltinNative.SetRegistryField(l, NullKey);
        }
        else
        {
            BuiltinNative.Pop(l, 1);
        }
        JsonDocumentBinding.EnsureMetatables(l);
        BuiltinNative.CreateTable(l, 0, 16);
        BuiltinHost.SetFunction(l, "encode", s_encode);
        BuiltinHost.SetFunction(l, "decode", s_decode);
        BuiltinHost.SetFunction(l, "load", s_load);
        BuiltinHost.SetFunction(l, "dump", s_dump);
        BuiltinHost.SetFunction(l, "object", s_object);
        BuiltinHost.SetFunction(l, "array", s_array);
        JsonDocumentBinding.Register(l);
        // The pushed value lies above the module table, hence index -2 for the table; setting the
        // field takes the value off again, and the table is on top for the return.
        BuiltinNative.GetRegistryField(l, NullKey);
        BuiltinNative.SetFieldUtf8(l, -2, "null\0"u8);
        BuiltinNative.PushBytes(l, "rapidjson"u8);
        BuiltinNative.SetFieldUtf8(l, -2, "_NAME\0"u8);
        BuiltinNative.PushBytes(l, "scm"u8);
        BuiltinNative.SetFieldUtf8(l, -2, "_VERSION\0"u8);
        return 1;
    }

    /// <summary>
    /// Stores a table such as { __jsontype = "array" } under the key unless one is there already.
    /// Replacing an existing one would cut off the tables that carry it as their metatable. The
    /// stack is left as it was found.
    /// </summary>
    private static void EnsureMarker(IntPtr l, ReadOnlySpan<byte> key, ReadOnlySpan<byte> kind)
    {
        if (BuiltinNative.GetRegistryField(l, key) == BuiltinNative.TTable)
        {
            BuiltinNative.Pop(l, 1);
            return;
        }
        BuiltinNative.Pop(l, 1);
        BuiltinNative.CreateTable(l, 0, 1);
        BuiltinNative.PushBytes(l, MarkerField);
        BuiltinNative.PushBytes(l, kind);
        BuiltinNative.RawSet(l, -3);
        BuiltinNative.SetRegistryField(l, key);
    }

    /// <summary>Pushes the object marker, the array marker and the null value; returns the index of the first.</summary>
    public static int PushMarkers(IntPtr l)
    {
        // The order is a contract with JsonDecoder.Push, which is given only the first index: with
        // one value on the stack the markers land at 2 and 3 and null at 4. The caller has to
        // remove the three slots or return past them.
        BuiltinNative.GetRegistryField(l, ObjectMetaKey);
        int first = BuiltinNative.GetTop(l);
        BuiltinNative.GetRegistryField(l, ArrayMetaKey);
        BuiltinNative.GetRegistryField(l, NullKey);
        return first;
    }

    /// <summary>Pushes the module's null value and returns its index.</summary>
    public static int PushNull(IntPtr l)
    {
        BuiltinNative.GetRegistryField(l, NullKey);
        return BuiltinNative.GetTop(l);
    }

    private static int Decode(IntPtr l)
    {
        int type = BuiltinNative.Type(l, 1);
        switch (type)
        {
            // Decoded only pushes above the argument, so the string stays referenced at index 1
            // while its bytes are read.
            case BuiltinNative.TString:
                return Decoded(l, BuiltinNative.ToSpan(l, 1), "Failed to decode JSON");
            case BuiltinNative.TLightUserData:
                return Decoded(l, ForeignBytes(l), "Failed to decode JSON");
            case BuiltinNative.TNumber:
                // A number is its own JSON text; converting it in place would run the collector here.
                if (BuiltinNative.IsInteger(l, 1) == 0 && !double.IsFinite(BuiltinNative.ToNumber(l, 1)))
                {
                    // NaN and the infinities have no JSON form, so they get the same kind of
                    // result as bad text. There is no text to point into, hence the fixed
                    // position.
                    BuiltinNative.PushNil(l);
                    BuiltinNative.PushText(l, "Failed to decode JSON: Invalid value (line 1, column 1).");
                    return 2;
                }
                // Extra arguments are dropped so that the number itself is the top value:
                // decode(3, "x") returns 3.
                BuiltinNative.SetTop(l, 1);
                return 1;
            default:
                throw BuiltinArgs.TypeError(l, 1, 1, "decode", "string");
        }
    }

    /// <summary>
    /// Reads memory that Lua code names by address and length. The span does not keep that memory
    /// alive; it has to stay valid until decoding ends.
    /// </summary>
    private static unsafe ReadOnlySpan<byte> ForeignBytes(IntPtr l)
    {
        // The type test also turns away a string that reads as a number, such as "12".
        if (!BuiltinNative.TryGetInteger(l, 2, out long length) || BuiltinNative.Type(l, 2) != BuiltinNative.TNumber)
        {
            throw BuiltinArgs.TypeError(l, 2, 2, "decode", "number");
        }
        IntPtr address = BuiltinNative.ToUserData(l, 1);
        // Checked as a long before the cast below; a larger length would wrap when cut down to
        // int.
        if (length < 0 || length > int.MaxValue)
        {
            throw BuiltinArgs.Error(2, "decode", "length out of range");
        }
        // A null address is accepted with length 0 and gives an empty span.
        if (address == IntPtr.Zero && length > 0)
        {
            throw BuiltinArgs.Error(1, "decode", "null address");
        }
        return new ReadOnlySpan<byte>((void*)address, (int)length);
    }

    /// <summary>Pushes the decoded value (one result) or nil and the message (two).</summary>
    private static int Decoded(IntPtr l, ReadOnlySpan<byte> json, string failure)
    {
        // Taken before the markers are pushed, so that the failure path removes them together with
        // any half-built tables.
        int top = BuiltinNative.GetTop(l);
        int markers = PushMarkers(l);
        try
        {
            JsonDecoder.Push(l, json, markers);
        }
        catch (LuaBuiltinException e)
        {
            BuiltinNative.SetTop(l, top);
            BuiltinNative.PushNil(l);
            BuiltinNative.PushText(l, $"{failure}: {e.Message}.");
            return 2;
        }
        // Lua takes the topmost value as the result; the three marker slots beneath it are
        // discarded with the call's stack.
        return 1;
    }

    private static int Encode(IntPtr l)
    {
        // Only a missing argument raises: encode() is an error, while encode(nil) goes on to the
        // encoder.
        if (BuiltinNative.Type(l, 1) == BuiltinNative.TNone)
        {
            throw BuiltinArgs.Error(1, "encode", "value expected");
        }
        // Read before the encoder is rented, so bad options raise while there is nothing to return
        // yet.
        JsonEncodeOptions options = JsonEncodeOptions.Read(l, 2, 2, "encode");
        JsonEncoder encoder = JsonEncoder.Rent();
        try
        {
            encoder.Write(l, 1, options, PushNull(l));
            // The text has to be pushed before the finally block gives the encoder back, since
            // Written belongs to the encoder.
            BuiltinNative.PushBytes(l, encoder.Written);
            return 1;
        }
        catch (LuaBuiltinException e)
        {
            BuiltinNative.PushNil(l);
            BuiltinNative.PushText(l, $"Failed to encode JSON: {e.Message}.");
            return 2;
        }
        finally
        {
            JsonEncoder.Return(encoder);
        }
    }

    private static int Load(IntPtr l)
    {
        string path = PathArgument(l, 1, 1, "load");
        byte[] bytes;
        try
        {
            bytes = JsonFiles.Read(path);
        }
        catch (LuaBuiltinException e)
        {
            // The message already names the path, so it is passed on unchanged; for bad JSON,
            // Decoded adds the path through its prefix.
            BuiltinNative.PushNil(l);
            BuiltinNative.PushText(l, e.Message);
            return 2;
        }
        return Decoded(l, bytes, $"Failed to load '{path}'");
    }

    private static int Dump(IntPtr l)
    {
        string path = PathArgument(l, 2, 2, "dump");
        JsonEncodeOptions options = JsonEncodeOptions.Read(l, 3, 3, "dump");
        JsonEncoder encoder = JsonEncoder.Rent();
        try
        {
            // Only encoder failures get the "Failed to dump" prefix here. A failure of
            // JsonFiles.Write carries its own text and goes straight to the outer catch, which
            // turns both into false and a message.
            try
            {
                encoder.Write(l, 1, options, PushNull(l));
            }
            catch (LuaBuiltinException e)
            {
                throw new LuaBuiltinException($"Failed to dump '{path}': {e.Message}.");
            }
            // The whole text exists before the file is opened, so a value that cannot be encoded
            // leaves an existing file untouched.
            JsonFiles.Write(path, encoder.Written);
        }
        catch (LuaBuiltinException e)
        {
            BuiltinNative.PushBoolean(l, 0);
            BuiltinNative.PushText(l, e.Message);
            return 2;
        }
        finally
        {
            JsonEncoder.Return(encoder);
        }
        BuiltinNative.PushBoolean(l, 1);
        return 1;
    }

    /// <summary>The path argument at <paramref name="index"/>, as the caller wrote it.</summary>
    public static string PathArgument(IntPtr l, int index, int arg, string function)
    {
        // A number is refused too, although Lua would convert it to a string.
        if (BuiltinNative.Type(l, index) != BuiltinNative.TString)
        {
            throw BuiltinArgs.TypeError(l, index, arg, function, "string");
        }
        string path = BuiltinNative.ToText(l, index)!;
        if (path.Length == 0 || path.Contains('\0'))
        {
            throw BuiltinArgs.Error(arg, function, "not a file path");
        }
        return path;
    }

    /// <summary>
    /// Marks a table as an object or array: a table without a metatable gets the shared marker; one with a metatable
    /// (a class instance) keeps it, and only its <c>__jsontype</c> field is set.
    /// </summary>
    private static int Mark(IntPtr l, ReadOnlySpan<byte> metaKey, ReadOnlySpan<byte> kind, string function)
    {
        int type = BuiltinNative.Type(l, 1);
        if (type is BuiltinNative.TNone or BuiltinNative.TNil)
        {
            // Clears an explicit nil so that the new table lands at index 1, where the rest of the
            // method expects it.
            BuiltinNative.SetTop(l, 0);
            BuiltinNative.CreateTable(l, 0, 0);
        }
        else if (type != BuiltinNative.TTable)
        {
            throw BuiltinArgs.TypeError(l, 1, 1, function, "table");
        }
        // With extra arguments gone, a metatable pushed by GetMetatable is sure to be at index 2.
        BuiltinNative.SetTop(l, 1);
        if (BuiltinNative.GetMetatable(l, 1) != 0 && !IsSharedMarker(l, 2))
        {
            BuiltinNative.PushBytes(l, MarkerField);
            BuiltinNative.PushBytes(l, kind);
            // The field goes into the metatable, so other tables that share this metatable are
            // marked along with this one.
            BuiltinNative.RawSet(l, 2);
            BuiltinNative.SetTop(l, 1);
            return 1;
        }
        BuiltinNative.SetTop(l, 1);
        // Reached without a metatable or with a shared marker. The marker is swapped rather than
        // edited, so object(array(t)) ends up marked as an object.
        BuiltinNative.GetRegistryField(l, metaKey);
        BuiltinNative.SetMetatable(l, 1);
        return 1;
    }

    // Decoded tables share the two marker metatables; writing into one would re-mark every decoded table.
    private static bool IsSharedMarker(IntPtr l, int index)
    {
        // The index has to be absolute, because the two pushes here would shift a relative one.
        BuiltinNative.GetRegistryField(l, ObjectMetaKey);
        BuiltinNative.GetRegistryField(l, ArrayMetaKey);
        bool shared = BuiltinNative.RawEqual(l, index, -2) != 0 || BuiltinNative.RawEqual(l, index, -1) != 0;
        BuiltinNative.Pop(l, 2);
        return shared;
    }
}
