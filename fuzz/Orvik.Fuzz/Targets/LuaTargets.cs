/*
 * Fuzzes three Lua built-ins with one small script each. A script defines a global fuzz(data) that
 * gives the input to the decoder, then puts what was accepted through further calls that have to
 * succeed. It returns a text when such a call fails, hands a refusal's error to own, and returns
 * nothing otherwise. Each script sits in a lazily built LuaHarness that is reused between inputs,
 * so Lua state carries over unless the script clears it. The pb-decode script also needs a schema,
 * which Descriptor builds in code and the harness setup passes in as a Lua global.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Orvik.Fuzz.Targets;

/// <summary>The Lua built-ins that read outside bytes: <c>pb.decode</c>, <c>pb.load</c> and <c>rapidjson.decode</c>.</summary>
internal static class LuaTargets
{
    /// <summary>The message every pb-decode input is read as: each scalar kind, nesting, maps, oneofs and repeats.</summary>
    public const string MessageName = "orvik.fuzz.All";

    /// <summary>
    /// The schema is loaded once, when the script body runs, and each input is then decoded against
    /// it. An accepted input must encode, and those bytes must decode again; the two decoded values
    /// are not compared. The doubled braces are C# interpolation because the literal opens with two
    /// dollar signs.
    /// </summary>
    private static readonly Lazy<LuaHarness> s_decode = new(() => new LuaHarness($$"""
        local pb = require "pb"
        assert(pb.load(DESCRIPTOR))
        DESCRIPTOR = nil
        function fuzz(data)
          local ok, value = pcall(pb.decode, "{{MessageName}}", data)
          if not ok then return own(value) end
          local encoded, bytes = pcall(pb.encode, "{{MessageName}}", value)
          if not encoded then return "a decoded message does not encode: " .. tostring(bytes) end
          local again, err = pcall(pb.decode, "{{MessageName}}", bytes)
          if not again then return "a re-encoded message does not decode: " .. tostring(err) end
        end
        """, env =>
        {
            // The script body asserts on pb.load(DESCRIPTOR), so the global must be set before
            // that body runs. The body sets it to nil once the schema is loaded.
            env.Lua.PushBuffer(Descriptor());
            env.Lua.SetGlobal("DESCRIPTOR");
        }));

    /// <summary>
    /// Here the input is itself the descriptor set. The harness is shared, so pb.clear must come
    /// first: otherwise pb.types would also list types from earlier inputs, and a failure could not
    /// be repeated from one input alone. For each loaded message type an empty table must encode
    /// and decode, while an error from pb.defaults goes to own.
    /// </summary>
    private static readonly Lazy<LuaHarness> s_load = new(() => new LuaHarness("""
        local pb = require "pb"
        function fuzz(data)
          pb.clear()
          -- A refused set returns false, the byte offset and the message.
          local ok, loaded, offset, reason = pcall(pb.load, data)
          if not ok then return own(loaded) end
          if not loaded then return own(reason) end
          for name, _, kind in pb.types() do
            if kind == "message" then
              local encoded, bytes = pcall(pb.encode, name, {})
              if not encoded then return "an empty message of a loaded type does not encode: " .. tostring(bytes) end
              local decoded, err = pcall(pb.decode, name, bytes)
              if not decoded then return "a loaded type does not decode its own bytes: " .. tostring(err) end
              local filled, msg = pcall(pb.defaults, name)
              if not filled then return own(msg) end
            end
          end
        end
        """));

    /// <summary>
    /// Checks only that the calls succeed: a decoded value must encode and the text must decode
    /// again, but the second value is not compared with the first.
    /// </summary>
    private static readonly Lazy<LuaHarness> s_json = new(() => new LuaHarness("""
        local json = require "rapidjson"
        function fuzz(data)
          local ok, value = pcall(json.decode, data)
          if not ok then return own(value) end
          local encoded, text = pcall(json.encode, value)
          if not encoded then return "a decoded value does not encode: " .. tostring(text) end
          local again, err = pcall(json.decode, text)
          if not again then return "encoded text does not decode: " .. tostring(err) end
        end
        """));

    /// <summary>
    /// Listing the targets builds no harness: the lambdas touch Value only when an input runs, so a
    /// run of one target does not pay for the other two.
    /// </summary>
    public static IEnumerable<FuzzTarget> All()
    {
        // The scripts catch Lua errors with pcall, so the last argument accepts no exception,
        // unlike the reader targets that accept their own kinds.
        yield return new FuzzTarget("pb-decode", "pb.decode", input => s_decode.Value.Run(input), _ => false);
        yield return new FuzzTarget("pb-load", "pb.load", input => s_load.Value.Run(input), _ => false);
        yield return new FuzzTarget("json", "rapidjson.decode", input => s_json.Value.Run(input), _ => false);
    }

    /// <summary>A descriptor set for <see cref="MessageName"/>, built here so that the target needs no protoc.</summary>
    public static byte[] Descriptor()
    {
        var all = new DescriptorProto { Name = "All" };
        void Add(string name, int number, FieldDescriptorProto.Types.Type type, string? typeName = null,
            bool repeated = false, int? oneof = null)
        {
            var f = new FieldDescriptorProto
            {
                Name = name,
                Number = number,
                Type = type,
                Label = repeated ? FieldDescriptorProto.Types.Label.Repeated : FieldDescriptorProto.Types.Label.Optional,
                JsonName = name,
            };
            // Only message and enum fields carry a type name. The leading dot makes it fully
            // qualified, so it must match the package and nesting set below.
            if (typeName is not null)
            {
                f.TypeName = typeName;
            }
            // Field presence matters here: an index of 0 written for a plain field would put it
            // into the first oneof. The pattern matches 0 but not null, so pick_text gets index 0
            // and v_int32 gets none.
            if (oneof is { } o)
            {
                f.OneofIndex = o;
            }
            all.Field.Add(f);
        }

        // A map is a repeated field of a nested message marked MapEntry, with the key as field 1
        // and the value as field 2. Both numbers are fixed by the protobuf format.
        DescriptorProto Entry(string name, FieldDescriptorProto.Types.Type key, FieldDescriptorProto.Types.Type value, string? valueType = null)
        {
            var entry = new DescriptorProto { Name = name, Options = new MessageOptions { MapEntry = true } };
            entry.Field.Add(new FieldDescriptorProto { Name = "key", Number = 1, Type = key, Label = FieldDescriptorProto.Types.Label.Optional });
            var v = new FieldDescriptorProto { Name = "value", Number = 2, Type = value, Label = FieldDescriptorProto.Types.Label.Optional };
            if (valueType is not null)
            {
                v.TypeName = valueType;
            }
            entry.Field.Add(v);
            return entry;
        }

        var t = typeof(FieldDescriptorProto.Types.Type);
        string[] scalars = ["Int32", "Int64", "Uint32", "Uint64", "Sint32", "Sint64", "Fixed32", "Fixed64", "Sfixed32",
            "Sfixed64", "Double", "Float", "Bool", "String", "Bytes"];
        // Field numbers follow the array order: Int32 becomes v_int32 with number 1 and Bytes
        // becomes v_bytes with number 15. The fields below start at 16, so another scalar here
        // would collide with kind unless they are renumbered. The names must match the enum
        // members exactly, or Enum.Parse throws.
        for (int i = 0; i < scalars.Length; i++)
        {
            Add("v_" + scalars[i].ToLowerInvariant(), i + 1, (FieldDescriptorProto.Types.Type)Enum.Parse(t, scalars[i]));
        }
        Add("kind", 16, FieldDescriptorProto.Types.Type.Enum, ".orvik.fuzz.Kind");
        // The message refers to itself here and in by_id, pick_child and children, so an input can
        // nest it to a depth of its own choosing.
        Add("child", 17, FieldDescriptorProto.Types.Type.Message, ".orvik.fuzz.All");
        Add("numbers", 18, FieldDescriptorProto.Types.Type.Int32, repeated: true);
        Add("names", 19, FieldDescriptorProto.Types.Type.String, repeated: true);
        Add("by_name", 20, FieldDescriptorProto.Types.Type.Message, ".orvik.fuzz.All.ByNameEntry", repeated: true);
        Add("by_id", 21, FieldDescriptorProto.Types.Type.Message, ".orvik.fuzz.All.ByIdEntry", repeated: true);
        Add("by_ratio", 22, FieldDescriptorProto.Types.Type.Message, ".orvik.fuzz.All.ByRatioEntry", repeated: true);
        Add("pick_text", 23, FieldDescriptorProto.Types.Type.String, oneof: 0);
        Add("pick_child", 24, FieldDescriptorProto.Types.Type.Message, ".orvik.fuzz.All", oneof: 0);
        Add("children", 25, FieldDescriptorProto.Types.Type.Message, ".orvik.fuzz.All", repeated: true);
        Add("kinds", 26, FieldDescriptorProto.Types.Type.Enum, ".orvik.fuzz.Kind", repeated: true);
        Add("ratios", 27, FieldDescriptorProto.Types.Type.Double, repeated: true);
        // The first declaration has index 0, the one pick_text and pick_child point to.
        all.OneofDecl.Add(new OneofDescriptorProto { Name = "pick" });
        all.NestedType.Add(Entry("ByNameEntry", FieldDescriptorProto.Types.Type.String, FieldDescriptorProto.Types.Type.Int32));
        all.NestedType.Add(Entry("ByIdEntry", FieldDescriptorProto.Types.Type.Int64, FieldDescriptorProto.Types.Type.Message, ".orvik.fuzz.All"));
        // Floating-point keys are not allowed by the language, but a descriptor set can declare them.
        all.NestedType.Add(Entry("ByRatioEntry", FieldDescriptorProto.Types.Type.Double, FieldDescriptorProto.Types.Type.Int32));

        var kind = new EnumDescriptorProto { Name = "Kind" };
        kind.Value.Add(new EnumValueDescriptorProto { Name = "NONE", Number = 0 });
        kind.Value.Add(new EnumValueDescriptorProto { Name = "ONE", Number = 1 });
        // 1000 does not fit in one varint byte; it is sent as E8 07, so a known enum value also
        // covers the longer form.
        kind.Value.Add(new EnumValueDescriptorProto { Name = "MANY", Number = 1000 });

        // The package and the message name together must give MessageName, and Kind is added at
        // file level to match .orvik.fuzz.Kind.
        var file = new FileDescriptorProto { Name = "fuzz.proto", Package = "orvik.fuzz", Syntax = "proto3" };
        file.MessageType.Add(all);
        file.EnumType.Add(kind);
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }
}
