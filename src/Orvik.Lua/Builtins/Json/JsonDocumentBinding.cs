/*
 * Gives Lua scripts JSON documents, compiled schemas and validators as userdata. EnsureMetatables
 * has to run before a constructor does, because PushObject takes the metatable from the registry
 * and Is later recognises an object by that same table. Script values and JSON text enter through
 * PushCopy, PushParsed or Replace, which decode into fresh tables, so a script holds no reference
 * into a document's tree. Get and Set walk that tree along the tokens that Pointer returns. For
 * validation, JsonTextOf turns either side into JSON text, and Validate reaches the compiled
 * schema through the validator's user value and the GCHandle stored in the schema document.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>
/// <c>rapidjson.Document</c>, <c>SchemaDocument</c> and <c>SchemaValidator</c>. A document is a userdata whose user
/// value is its root as decoded Lua values; every value that goes in or comes out is a copy made through the
/// module's encoder and reader, so a document always holds exactly what its JSON text says. A schema document holds
/// its compiled <see cref="JsonSchema"/>; a validator holds its schema document.
/// </summary>
internal static class JsonDocumentBinding
{
    /// <summary>How far <c>set</c> may extend an array with nulls past its end.</summary>
    private const int MaxPadding = 1 << 16;

    /// <summary>
    /// Registry key under which EnsureMetatable stores the metatable and by which PushObject and Is
    /// find it again. The zero terminator is written out as part of the key, unlike in the names
    /// passed for __name.
    /// </summary>
    private static ReadOnlySpan<byte> DocumentKey => "orvik.json.Document\0"u8;

    private static ReadOnlySpan<byte> SchemaKey => "orvik.json.SchemaDocument\0"u8;

    private static ReadOnlySpan<byte> ValidatorKey => "orvik.json.SchemaValidator\0"u8;

    /// <summary>
    /// These delegates sit in static fields because native code keeps calling them: a delegate that
    /// the runtime collects leaves Lua with a dead function pointer.
    /// </summary>
    private static readonly LuaFunction s_document = BuiltinHost.Guard(NewDocument);
    private static readonly LuaFunction s_schemaDocument = BuiltinHost.Guard(NewSchemaDocument);
    private static readonly LuaFunction s_schemaValidator = BuiltinHost.Guard(NewSchemaValidator);
    private static readonly LuaFunction s_parse = BuiltinHost.Guard(Parse);
    private static readonly LuaFunction s_parseFile = BuiltinHost.Guard(ParseFile);
    private static readonly LuaFunction s_get = BuiltinHost.Guard(Get);
    private static readonly LuaFunction s_set = BuiltinHost.Guard(Set);
    private static readonly LuaFunction s_stringify = BuiltinHost.Guard(Stringify);
    private static readonly LuaFunction s_save = BuiltinHost.Guard(Save);
    private static readonly LuaFunction s_validate = BuiltinHost.Guard(Validate);
    private static readonly LuaFunction s_validateDocument = BuiltinHost.Guard(ValidateDocument);
    /// <summary>
    /// Registered without Guard; FreeSchema raises no error of its own and returns 0 for a wrong
    /// argument.
    /// </summary>
    private static readonly LuaFunction s_freeSchema = FreeSchema;

    /// <summary>
    /// With the defaults an unmarked empty table is copied as an object, and the depth limit equals
    /// the reader's, so encoding and decoding a copy stop at the same depth.
    /// </summary>
    private static readonly JsonEncodeOptions s_copyOptions = JsonEncodeOptions.Default;

    public static void EnsureMetatables(IntPtr l)
    {
        EnsureMetatable(l, DocumentKey, "rapidjson.Document"u8, m =>
        {
            BuiltinHost.SetFunction(l, "parse", s_parse);
            BuiltinHost.SetFunction(l, "parseFile", s_parseFile);
            BuiltinHost.SetFunction(l, "get", s_get);
            BuiltinHost.SetFunction(l, "set", s_set);
            BuiltinHost.SetFunction(l, "stringify", s_stringify);
            BuiltinHost.SetFunction(l, "save", s_save);
            BuiltinHost.SetFunction(l, "validate", s_validateDocument);
        });
        EnsureMetatable(l, SchemaKey, "rapidjson.SchemaDocument"u8, m =>
        {
            // Lua marks an object for finalization only if __gc is present when the metatable is
            // attached, so the field is set here, before a schema document can exist. It goes into
            // the metatable at m, not into the methods table on top.
            BuiltinNative.PushBytes(l, "__gc"u8);
            BuiltinHost.PushFunction(l, s_freeSchema);
            BuiltinNative.RawSet(l, m);
        });
        EnsureMetatable(l, ValidatorKey, "rapidjson.SchemaValidator"u8, m =>
        {
            BuiltinHost.SetFunction(l, "validate", s_validate);
        });
    }

    /// <summary>Adds the three constructors to the module table on top of the stack.</summary>
    public static void Register(IntPtr l)
    {
        BuiltinHost.SetFunction(l, "Document", s_document);
        BuiltinHost.SetFunction(l, "SchemaDocument", s_schemaDocument);
        BuiltinHost.SetFunction(l, "SchemaValidator", s_schemaValidator);
    }

    // The metatable gets __name and __index; `fill` runs with the methods table on top (its own index is given).
    private static void EnsureMetatable(IntPtr l, ReadOnlySpan<byte> key, ReadOnlySpan<byte> name, Action<int> fill)
    {
        // A metatable already in the registry is kept: replacing it would make Is reject the
        // objects created with the old one.
        if (BuiltinNative.GetRegistryField(l, key) == BuiltinNative.TTable)
        {
            BuiltinNative.Pop(l, 1);
            return;
        }
        BuiltinNative.Pop(l, 1);
        BuiltinNative.CreateTable(l, 0, 4);
        int meta = BuiltinNative.GetTop(l);
        BuiltinNative.PushBytes(l, "__name"u8);
        BuiltinNative.PushBytes(l, name);
        BuiltinNative.RawSet(l, meta);
        BuiltinNative.PushBytes(l, "__index"u8);
        BuiltinNative.CreateTable(l, 0, 8);
        // The stack now holds the metatable, "__index" and the methods table. The callback must
        // leave it that way, since the RawSet below takes the top two entries as value and key.
        fill(meta);
        BuiltinNative.RawSet(l, meta);
        BuiltinNative.SetRegistryField(l, key);
    }

    /// <summary>
    /// Builds the content first and the userdata second. A string is parsed as JSON text, a table
    /// is copied, and a missing or nil argument gives a document that holds null.
    /// </summary>
    private static int NewDocument(IntPtr l)
    {
        int type = BuiltinNative.Type(l, 1);
        int source = type switch
        {
            BuiltinNative.TNone or BuiltinNative.TNil => 0,
            BuiltinNative.TString => PushParsed(l, 1, "Document"),
            BuiltinNative.TTable => PushCopy(l, 1, "Document"),
            _ => throw BuiltinArgs.TypeError(l, 1, 1, "Document", "table or string"),
        };
        // Zero is not a valid stack index, so it can mark the case where no content has been
        // pushed yet.
        if (source == 0)
        {
            JsonModule.PushNull(l);
            source = BuiltinNative.GetTop(l);
        }
        PushObject(l, DocumentKey, IntPtr.Zero);
        BuiltinNative.PushValue(l, source);
        // Pops the content from the top into the first user value of the userdata below it, which
        // stays on top as the result.
        BuiltinNative.SetIUserValue(l, -2, 1);
        return 1;
    }

    /// <summary>
    /// Bad JSON is reported as false and a message through Replace, while a wrong self or argument
    /// type raises. Numbers are refused too, although Lua would convert them to strings.
    /// </summary>
    private static int Parse(IntPtr l)
    {
        CheckSelf(l, DocumentKey, "parse");
        if (BuiltinNative.Type(l, 2) != BuiltinNative.TString)
        {
            throw BuiltinArgs.TypeError(l, 2, 1, "parse", "string");
        }
        return Replace(l, BuiltinNative.ToSpan(l, 2), "Failed to parse JSON");
    }

    private static int ParseFile(IntPtr l)
    {
        CheckSelf(l, DocumentKey, "parseFile");
        string path = JsonModule.PathArgument(l, 2, 1, "parseFile");
        byte[] bytes;
        try
        {
            bytes = JsonFiles.Read(path);
        }
        catch (LuaBuiltinException e)
        {
            // A file that cannot be read gives the same false and message pair as bad JSON, and
            // the document has not been touched yet.
            BuiltinNative.PushBoolean(l, 0);
            BuiltinNative.PushText(l, e.Message);
            return 2;
        }
        return Replace(l, bytes, $"Failed to parse '{path}'");
    }

    /// <summary>Parses <paramref name="json"/> into the document at 1: true, or false and the message (kept content).</summary>
    private static int Replace(IntPtr l, ReadOnlySpan<byte> json, string failure)
    {
        // Remembered so that a failed decode can drop the markers and whatever partial values lie
        // above them.
        int top = BuiltinNative.GetTop(l);
        int markers = JsonModule.PushMarkers(l);
        try
        {
            JsonDecoder.Push(l, json, markers);
        }
        catch (LuaBuiltinException e)
        {
            BuiltinNative.SetTop(l, top);
            BuiltinNative.PushBoolean(l, 0);
            BuiltinNative.PushText(l, $"{failure}: {e.Message}.");
            return 2;
        }
        // The decoded root is on top, above the three marker slots, and is popped into the
        // document. This is the first change to the document, so a failure before it keeps the old
        // content. The markers may stay on the stack because Lua takes just the returned number of
        // values from the top.
        BuiltinNative.SetIUserValue(l, 1, 1);
        BuiltinNative.PushBoolean(l, 1);
        return 1;
    }

    /// <summary>
    /// Follows the pointer from the root and returns what it finds. With the content {"a":[10,20]},
    /// "/a/1" goes from the root to the array, then reads Lua index 2 and gives 20.
    /// </summary>
    private static int Get(IntPtr l)
    {
        CheckSelf(l, DocumentKey, "get");
        List<string> tokens = Pointer(l, 2, 1, "get");
        // Has to be read before SetTop, which fills a missing third argument with nil and so hides
        // the difference.
        bool hasDefault = BuiltinNative.Type(l, 3) != BuiltinNative.TNone;
        BuiltinNative.SetTop(l, 3);
        BuiltinNative.GetIUserValue(l, 1, 1);
        int found = BuiltinNative.GetTop(l);
        // Each step replaces the current value, so a pointer of any length uses one stack slot.
        foreach (string token in tokens)
        {
            // A step into a scalar gives nil, and nil is no table either, so the remaining tokens
            // keep it nil and the default applies.
            if (BuiltinNative.Type(l, found) != BuiltinNative.TTable)
            {
                BuiltinNative.PushNil(l);
            }
            else if (IsArray(l, found))
            {
                if (TryIndex(token, out int i))
                {
                    // Pointer indices start at 0 and Lua's at 1. The addition is done in long so
                    // that the largest int does not overflow.
                    BuiltinNative.RawGetI(l, found, i + 1L);
                }
                else
                {
                    BuiltinNative.PushNil(l);
                }
            }
            else
            {
                BuiltinNative.PushText(l, token);
                BuiltinNative.RawGet(l, found);
            }
            BuiltinNative.Replace(l, found);
        }
        if (BuiltinNative.Type(l, found) == BuiltinNative.TNil)
        {
            // Nothing was found at the pointer, so the caller's default is returned if one was
            // passed, else the nil itself.
            BuiltinNative.PushValue(l, hasDefault ? 3 : found);
            return 1;
        }
        if (BuiltinNative.Type(l, found) == BuiltinNative.TTable)
        {
            // Tables leave as copies, so a script that edits the result does not change the
            // document. Scalars need none and are already on top.
            PushCopy(l, found, "get");
        }
        return 1;
    }

    /// <summary>
    /// Walks to the container that will hold the value, creating or replacing containers on the
    /// way, then stores a copy there. On a null document, "/a/2" with 5 first makes the root an
    /// object, then makes "a" an array, pads it with two nulls and stores 5 at Lua index 3:
    /// {"a":[null,null,5]}.
    /// </summary>
    private static int Set(IntPtr l)
    {
        CheckSelf(l, DocumentKey, "set");
        List<string> tokens = Pointer(l, 2, 1, "set");
        // A pointer of n tokens passes through n nested containers, so this bound keeps the path
        // below the reader's depth limit, with a level left for the value.
        if (tokens.Count >= JsonReading.MaxDepth)
        {
            throw BuiltinArgs.Error(1, "set", $"the pointer is deeper than {JsonReading.MaxDepth - 1} levels");
        }
        // Just a missing argument is refused. An explicit nil passes and is stored as null,
        // because the copy below encodes it that way.
        if (BuiltinNative.Type(l, 3) == BuiltinNative.TNone)
        {
            throw BuiltinArgs.Error(2, "set", "value expected");
        }
        BuiltinNative.SetTop(l, 3);
        // Copied before the document is touched, so a value that cannot be encoded leaves the
        // content as it was.
        int value = PushCopy(l, 3, "set");
        // A holder table stands for the document's slot, so the root is replaced like any member.
        BuiltinNative.CreateTable(l, 1, 0);
        int holder = BuiltinNative.GetTop(l);
        BuiltinNative.GetIUserValue(l, 1, 1);
        BuiltinNative.RawSetI(l, holder, 1);
        BuiltinNative.PushValue(l, holder);
        int parent = BuiltinNative.GetTop(l);
        BuiltinNative.PushInteger(l, 1);
        // The slots parent and key are overwritten at each step, so the descent needs no more
        // stack for a longer pointer. They start as the holder table and 1, which together name
        // the root.
        int key = parent + 1;
        int markers = JsonModule.PushMarkers(l);
        foreach (string token in tokens)
        {
            // Descend into parent[key], making it a container fit for the token when it is not one.
            BuiltinNative.PushValue(l, key);
            BuiltinNative.RawGet(l, parent);
            int current = BuiltinNative.GetTop(l);
            bool index = TryIndex(token, out int i);
            bool isTable = BuiltinNative.Type(l, current) == BuiltinNative.TTable;
            bool isArray = isTable && IsArray(l, current);
            // An existing object is kept even for a numeric token, which then serves as a member
            // name. A scalar, a missing value, or an array addressed by a plain name is replaced,
            // and its former content is dropped.
            if (!isTable || (isArray && !index && token != "-"))
            {
                // A new container is an array just when a number is applied to something that is
                // not a table. A "-" on a missing value therefore makes an object with a member
                // named "-".
                bool makeArray = index && (!isTable || !isArray);
                BuiltinNative.Pop(l, 1);
                BuiltinNative.CreateTable(l, 0, 0);
                BuiltinNative.PushValue(l, makeArray ? markers + 1 : markers);
                BuiltinNative.SetMetatable(l, -2);
                BuiltinNative.PushValue(l, key);
                // Pushes a second reference to the new table, since RawSet pops one and the other
                // must remain on top to become the parent.
                BuiltinNative.PushValue(l, -2);
                BuiltinNative.RawSet(l, parent);
                isArray = makeArray;
            }
            // The container on top, found or new, becomes the parent, and this also pops it.
            BuiltinNative.Replace(l, parent);
            if (isArray)
            {
                long length = (long)BuiltinNative.RawLen(l, parent);
                // "-" means the place just past the last item; other tokens are shifted from base
                // 0 to base 1.
                long slot = token == "-" ? length + 1 : i + 1L;
                // Bounds the nulls one call can add. For an empty array, index 65535 gives slot
                // 65536 and passes, while 65536 gives slot 65537 and is refused.
                if (slot - length > MaxPadding)
                {
                    throw BuiltinArgs.Error(1, "set", $"the index {token} is too far past the end of the array");
                }
                // Fills the gap with the null value, because nil would leave holes and make the
                // array's length unreliable. The loop does not run when the slot exists or
                // directly follows the end.
                for (long pad = length + 1; pad < slot; pad++)
                {
                    BuiltinNative.PushValue(l, markers + 2);
                    BuiltinNative.RawSetI(l, parent, pad);
                }
                BuiltinNative.PushInteger(l, slot);
            }
            else
            {
                BuiltinNative.PushText(l, token);
            }
            BuiltinNative.Replace(l, key);
        }
        BuiltinNative.PushValue(l, key);
        BuiltinNative.PushValue(l, value);
        BuiltinNative.RawSet(l, parent);
        // The root is read back from the holder because the walk, or an empty pointer, may have
        // put a different value there.
        BuiltinNative.RawGetI(l, holder, 1);
        BuiltinNative.SetIUserValue(l, 1, 1);
        return 0;
    }

    private static int Stringify(IntPtr l)
    {
        CheckSelf(l, DocumentKey, "stringify");
        JsonEncodeOptions options = JsonEncodeOptions.Read(l, 2, 1, "stringify");
        // Cuts the stack to two entries so that the root pushed next lands at index 3, which the
        // Write call relies on.
        BuiltinNative.SetTop(l, 2);
        BuiltinNative.GetIUserValue(l, 1, 1);
        JsonEncoder encoder = JsonEncoder.Rent();
        try
        {
            encoder.Write(l, 3, options, JsonModule.PushNull(l));
            // The text is pushed before the finally block returns the encoder, after which Written
            // is no longer valid.
            BuiltinNative.PushBytes(l, encoder.Written);
        }
        catch (LuaBuiltinException e)
        {
            // An encoding failure raises a Lua error here, whereas save reports it as false and a
            // message.
            throw new LuaBuiltinException($"Failed to stringify the document: {e.Message}.");
        }
        finally
        {
            JsonEncoder.Return(encoder);
        }
        return 1;
    }

    private static int Save(IntPtr l)
    {
        CheckSelf(l, DocumentKey, "save");
        string path = JsonModule.PathArgument(l, 2, 1, "save");
        JsonEncodeOptions options = JsonEncodeOptions.Read(l, 3, 2, "save");
        // Cuts the stack to three entries so that the root lands at index 4 for the Write call.
        BuiltinNative.SetTop(l, 3);
        BuiltinNative.GetIUserValue(l, 1, 1);
        JsonEncoder encoder = JsonEncoder.Rent();
        try
        {
            encoder.Write(l, 4, options, JsonModule.PushNull(l));
            // The whole text is encoded before the file is written, so a value that cannot be
            // encoded never reaches this call.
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

    private static int NewSchemaDocument(IntPtr l)
    {
        ReadOnlySpan<byte> text = JsonTextOf(l, 1, 1, "SchemaDocument");
        JsonSchema schema;
        try
        {
            schema = JsonSchema.Parse(text);
        }
        catch (LuaBuiltinException e)
        {
            throw new LuaBuiltinException($"Failed to read the JSON schema: {e.Message}.");
        }
        // The handle is a strong reference that keeps the schema alive while nothing but Lua
        // memory points to it. FreeSchema releases it when Lua collects the userdata.
        PushObject(l, SchemaKey, GCHandle.ToIntPtr(GCHandle.Alloc(schema)));
        return 1;
    }

    private static unsafe int FreeSchema(IntPtr l)
    {
        // Scripts can reach __gc through getmetatable: only a schema document's own slot is ever read.
        if (!Is(l, 1, SchemaKey))
        {
            return 0;
        }
        var slot = (IntPtr*)BuiltinNative.ToUserData(l, 1);
        // The slot is zeroed after the release, so a script's own __gc call followed by the
        // collector's frees the handle once. Validate reads zero as a released schema.
        if (*slot != IntPtr.Zero)
        {
            GCHandle.FromIntPtr(*slot).Free();
            *slot = IntPtr.Zero;
        }
        return 0;
    }

    private static int NewSchemaValidator(IntPtr l)
    {
        if (!Is(l, 1, SchemaKey))
        {
            throw BuiltinArgs.TypeError(l, 1, 1, "SchemaValidator", "rapidjson.SchemaDocument");
        }
        PushObject(l, ValidatorKey, IntPtr.Zero);
        BuiltinNative.PushValue(l, 1);
        // The validator refers to the schema document itself, so Lua keeps that userdata, and with
        // it the handle, for as long as the validator lives. The validator's own slot stays zero.
        BuiltinNative.SetIUserValue(l, -2, 1);
        return 1;
    }

    /// <summary><c>doc:validate(validator)</c>: the same check as <c>validator:validate(doc)</c>.</summary>
    private static int ValidateDocument(IntPtr l)
    {
        CheckSelf(l, DocumentKey, "validate");
        if (!Is(l, 2, ValidatorKey))
        {
            throw BuiltinArgs.TypeError(l, 2, 1, "validate", "rapidjson.SchemaValidator");
        }
        // Extra arguments are dropped first, since the rotation moves the top entry to index 1. It
        // turns document, validator into validator, document, the order Validate expects.
        BuiltinNative.SetTop(l, 2);
        BuiltinNative.Rotate(l, 1, 1);
        return Validate(l);
    }

    /// <summary>
    /// Returns true, or false and the reason. The argument may be a document, a string of JSON text
    /// or another Lua value.
    /// </summary>
    private static unsafe int Validate(IntPtr l)
    {
        CheckSelf(l, ValidatorKey, "validate");
        byte[] text = JsonTextOf(l, 2, 1, "validate").ToArray();
        BuiltinNative.GetIUserValue(l, 1, 1);
        // NewSchemaValidator stored a checked schema document here, so the block is known to hold
        // a handle.
        IntPtr handle = *(IntPtr*)BuiltinNative.ToUserData(l, -1);
        if (handle == IntPtr.Zero)
        {
            throw new LuaBuiltinException("Failed to validate the document: the schema document was released.");
        }
        var schema = (JsonSchema)GCHandle.FromIntPtr(handle).Target!;
        string? error;
        try
        {
            // The parser's own default stops at 64 levels, so the reader's limit is passed to
            // accept the same depth. JSON null parses to a null node, and Validate receives that.
            error = schema.Validate(JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { MaxDepth = JsonReading.MaxDepth }));
        }
        catch (LuaBuiltinException e)
        {
            // An exception raised during the check counts as a failed validation and is reported
            // the same way.
            error = e.Message;
        }
        if (error == null)
        {
            BuiltinNative.PushBoolean(l, 1);
            return 1;
        }
        BuiltinNative.PushBoolean(l, 0);
        BuiltinNative.PushText(l, $"Failed to validate the document: {error}.");
        return 2;
    }

    /// <summary>The JSON text of a document, a Lua value or a JSON string at <paramref name="index"/>.</summary>
    private static ReadOnlySpan<byte> JsonTextOf(IntPtr l, int index, int arg, string function)
    {
        int top = BuiltinNative.GetTop(l);
        int type = BuiltinNative.Type(l, index);
        // Another kind of userdata falls through to the last branch, where the encoder refuses it.
        if (type == BuiltinNative.TUserData && Is(l, index, DocumentKey))
        {
            BuiltinNative.GetIUserValue(l, index, 1);
        }
        else if (type == BuiltinNative.TString)
        {
            // A string is taken as JSON text, not as a string value, so it is parsed here and
            // invalid JSON raises.
            PushParsed(l, index, function);
        }
        else if (type == BuiltinNative.TNone)
        {
            throw BuiltinArgs.Error(arg, function, "value expected");
        }
        else
        {
            BuiltinNative.PushValue(l, index);
        }
        int value = BuiltinNative.GetTop(l);
        JsonEncoder encoder = JsonEncoder.Rent();
        try
        {
            encoder.Write(l, value, s_copyOptions, JsonModule.PushNull(l));
            // Copied because the finally block returns the encoder, which resets the buffer behind
            // Written.
            return encoder.Written.ToArray();
        }
        catch (LuaBuiltinException e)
        {
            throw new LuaBuiltinException($"Failed to read JSON for '{function}': {e.Message}.");
        }
        finally
        {
            JsonEncoder.Return(encoder);
            BuiltinNative.SetTop(l, top);
        }
    }

    /// <summary>Pushes the decoded string at <paramref name="index"/>; invalid JSON raises. Returns the value's index.</summary>
    private static int PushParsed(IntPtr l, int index, string function)
    {
        int top = BuiltinNative.GetTop(l);
        int markers = JsonModule.PushMarkers(l);
        try
        {
            JsonDecoder.Push(l, BuiltinNative.ToSpan(l, index), markers);
        }
        catch (LuaBuiltinException e)
        {
            // The decoder may leave partial values behind, so the stack is cut back before the
            // error is raised again with the function's name.
            BuiltinNative.SetTop(l, top);
            throw new LuaBuiltinException($"Failed to parse JSON for '{function}': {e.Message}.");
        }
        // Moves the result into the first marker slot and cuts off the rest. With one argument on
        // the stack, the markers are at 2 to 4 and the value at 5; afterwards the value is at 2
        // and on top.
        BuiltinNative.Replace(l, markers);
        BuiltinNative.SetTop(l, markers);
        return markers;
    }

    /// <summary>Pushes a JSON copy of the value at <paramref name="index"/> (what encoding then decoding it gives).</summary>
    private static int PushCopy(IntPtr l, int index, string function)
    {
        JsonEncoder encoder = JsonEncoder.Rent();
        try
        {
            int top = BuiltinNative.GetTop(l);
            // The index must be absolute, since the null is pushed before Write resolves it and
            // would shift a relative one.
            encoder.Write(l, index, s_copyOptions, JsonModule.PushNull(l));
            BuiltinNative.SetTop(l, top);
            int markers = JsonModule.PushMarkers(l);
            // The decoder reads directly from the encoder's buffer, so the encoder is not returned
            // until decoding ends.
            JsonDecoder.Push(l, encoder.Written, markers);
            BuiltinNative.Replace(l, markers);
            BuiltinNative.SetTop(l, markers);
            return markers;
        }
        catch (LuaBuiltinException e)
        {
            throw new LuaBuiltinException($"Failed to copy a value into JSON for '{function}': {e.Message}.");
        }
        finally
        {
            JsonEncoder.Return(encoder);
        }
    }

    /// <summary>
    /// Leaves on top a new userdata with one pointer-sized slot and one user value, which the
    /// caller fills if it needs to.
    /// </summary>
    private static unsafe void PushObject(IntPtr l, ReadOnlySpan<byte> metaKey, IntPtr handle)
    {
        // The slot is written before the metatable is attached, so a finalizer cannot meet an
        // unset handle.
        var slot = (IntPtr*)BuiltinNative.NewUserData(l, (nuint)sizeof(IntPtr), 1);
        *slot = handle;
        BuiltinNative.GetRegistryField(l, metaKey);
        BuiltinNative.SetMetatable(l, -2);
    }

    /// <summary>
    /// Compares the metatable itself with the one in the registry, so a userdata that merely has
    /// the same __name does not pass. The stack is left as it was.
    /// </summary>
    private static bool Is(IntPtr l, int index, ReadOnlySpan<byte> metaKey)
    {
        if (BuiltinNative.Type(l, index) != BuiltinNative.TUserData || BuiltinNative.GetMetatable(l, index) == 0)
        {
            return false;
        }
        BuiltinNative.GetRegistryField(l, metaKey);
        bool same = BuiltinNative.RawEqual(l, -1, -2) != 0;
        BuiltinNative.Pop(l, 2);
        return same;
    }

    /// <summary>
    /// Methods can be called with a dot and any first argument, as in doc.get(5, "/a"), so slot 1
    /// is checked before its user value or memory is read.
    /// </summary>
    private static void CheckSelf(IntPtr l, ReadOnlySpan<byte> metaKey, string method)
    {
        if (!Is(l, 1, metaKey))
        {
            throw new LuaBuiltinException($"calling '{method}' on bad self");
        }
    }

    /// <summary>The reference tokens of the JSON pointer at <paramref name="index"/> (plain or URI fragment form).</summary>
    private static List<string> Pointer(IntPtr l, int index, int arg, string function)
    {
        if (BuiltinNative.Type(l, index) != BuiltinNative.TString)
        {
            throw BuiltinArgs.TypeError(l, index, arg, function, "string");
        }
        string text = BuiltinNative.ToText(l, index)!;
        if (text.StartsWith('#'))
        {
            // The fragment form is percent-decoded before it is split: "#/a%20b" becomes "/a b",
            // and "#" alone becomes the empty pointer.
            text = Uri.UnescapeDataString(text[1..]);
        }
        var tokens = new List<string>();
        // An empty pointer has no tokens and names the whole document.
        if (text.Length == 0)
        {
            return tokens;
        }
        if (text[0] != '/')
        {
            throw BuiltinArgs.Error(arg, function, $"invalid JSON pointer '{text}'");
        }
        // Empty tokens are kept as empty member names: "/" gives one of them, and "/a//b" gives
        // "a", "" and "b".
        foreach (string raw in text[1..].Split('/'))
        {
            // Each "~" must be followed by 0 or 1, which includes one at the very end of a token.
            for (int i = raw.IndexOf('~'); i >= 0; i = raw.IndexOf('~', i + 1))
            {
                if (i + 1 >= raw.Length || raw[i + 1] is not ('0' or '1'))
                {
                    throw BuiltinArgs.Error(arg, function, $"invalid JSON pointer '{text}'");
                }
            }
            // "~1" has to be replaced first. "~01" then gives "~1" as it should; the other order
            // would turn it into "/".
            tokens.Add(raw.Replace("~1", "/").Replace("~0", "~"));
        }
        return tokens;
    }

    private static bool TryIndex(string token, out int index)
    {
        index = 0;
        // Accepts plain decimal digits without a leading zero: "0" and "12" pass, while "", "01",
        // "-1" and "2147483648", which overflows int, do not and are treated as names.
        return token.Length > 0 && (token == "0" || token[0] != '0')
            && int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>
    /// Expects a table. One with a metatable is an array just when its marker field says "array",
    /// so an empty array is still recognised; without a metatable, a length above zero decides.
    /// </summary>
    private static bool IsArray(IntPtr l, int index)
    {
        if (BuiltinNative.GetMetatable(l, index) == 0)
        {
            return BuiltinNative.RawLen(l, index) > 0;
        }
        BuiltinNative.RawGetField(l, -1, JsonModule.MarkerField);
        bool array = BuiltinNative.Type(l, -1) == BuiltinNative.TString && BuiltinNative.ToSpan(l, -1).SequenceEqual("array"u8);
        BuiltinNative.Pop(l, 2);
        return array;
    }
}
