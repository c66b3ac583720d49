/*
 * Exercises the Lua `pb` module and its buffer, slice, conv and io companions, using schemas
 * assembled in memory. Field and Schema turn a build callback into descriptor-set bytes, SetBytes
 * hands them to Lua as a global, and a script loads and uses them. Scripts check results with
 * Lua's own assert, while Fail supplies the error text for calls that must raise. The orvik.sample
 * and orvik.legacy types are already loaded by PbFixture.NewLua. Options and hooks stay set within
 * a state, so the order of steps inside a script matters.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Kind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Orvik.Lua.Tests.Builtins;

/// <summary>Schemas built by hand (crafted where protoc would refuse them) and the behaviours scripts rely on.</summary>
public sealed class PbCompatibilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so options, hooks and types changed by one
    /// case never reach another.
    /// </summary>
    private readonly BuiltinLua _lua = PbFixture.NewLua();

    public void Dispose() => _lua.Dispose();

    private static FieldDescriptorProto Field(string name, int number, Kind type, string? typeName = null, Label label = Label.Optional)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label };
        if (typeName != null)
        {
            field.TypeName = typeName;
        }
        return field;
    }

    /// <summary>
    /// The package is t, so a message A added by the callback loads as t.A. ToByteArray serializes
    /// without validating names, numbers or indexes, which is how broken schemas get as far as
    /// pb.load.
    /// </summary>
    private static byte[] Schema(Action<FileDescriptorProto> build, string syntax = "proto2")
    {
        var file = new FileDescriptorProto { Name = "t.proto", Package = "t", Syntax = syntax };
        build(file);
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }

    // M { repeated E m = 1 } with E a map entry whose key is a double or float.
    private static byte[] NanMapSchema(Kind keyType, string? keyDefault) => Schema(f =>
    {
        var key = Field("key", 1, keyType);
        if (keyDefault != null)
        {
            // This default applies when an entry leaves its key out, so the text nan yields a NaN
            // key with no key bytes on the wire.
            key.DefaultValue = keyDefault;
        }
        f.MessageType.Add(new DescriptorProto
        {
            Name = "M",
            Field = { Field("m", 1, Kind.Message, ".t.M.E", Label.Repeated) },
            NestedType = { new DescriptorProto { Name = "E", Options = new MessageOptions { MapEntry = true }, Field = { key, Field("value", 2, Kind.Int32) } } },
        });
    });

    /// <summary>
    /// In the first row 0A 09 opens a nine-byte entry: tag 09 (key, fixed64) and the little-endian
    /// double 7FF8000000000000. The float row has tag 0D (key, fixed32) and 7FC00000. The last row
    /// is an empty entry, whose key comes from the declared default.
    /// </summary>
    public static TheoryData<string, byte[], string> NanKeyCases => new()
    {
        { "double NaN", NanMapSchema(Kind.Double, null), "0A 09 09 00 00 00 00 00 00 F8 7F" },
        { "float NaN", NanMapSchema(Kind.Float, null), "0A 05 0D 00 00 C0 7F" },
        { "default nan", NanMapSchema(Kind.Double, "nan"), "0A 00" },
    };

    [Theory]
    [MemberData(nameof(NanKeyCases))]
    public void ANaNMapKeyIsADecodeError(string name, byte[] schema, string hex)
    {
        _lua.SetBytes("SCHEMA", schema);
        _lua.Run("assert(pb.load(SCHEMA))");
        // Offset 2 counts from zero and is where the entry's body starts, after one tag byte and
        // one length byte; that holds for the empty entry too. Lua itself refuses NaN as a table
        // key.
        Assert.Contains("map 'm' has a NaN key at offset 2", _lua.Fail($"return pb.decode('t.M', pb.fromhex('{hex}'))"));
        // The state is intact: host calls go on working.
        Assert.Equal("1", _lua.Run("return pb.decode('orvik.sample.Item', '\\8\\1').id"));
        Assert.NotNull(name);
    }

    [Fact]
    public void FinalizersMayCallTheModuleWhileItDecodes()
    {
        // Allocation during a decode can trigger the collector, which runs __gc and so re-enters
        // pb in the middle of the outer call. Each finalizer creates another object like itself,
        // which keeps the chain going, and the loop starts a further chain every 1000 rounds.
        // calls goes up only after the three nested calls have passed, and the closing full
        // collection lets pending finalizers run before the count is checked.
        _lua.Run("""
            local bytes = pb.encode('orvik.sample.Container', { items = { { id = 1, name = 'a' } }, counts = { x = 1 } })
            local calls = 0
            local function garbage()
              setmetatable({}, { __gc = function()
                -- Errors in finalizers only warn, so only calls that got through are counted.
                assert(pb.defaults('orvik.legacy.Settings').level == 7)
                assert(pb.decode('orvik.sample.Item', '\8\5').id == 5)
                assert(#pb.encode('orvik.sample.Item', { id = 3 }) == 2)
                calls = calls + 1
                garbage()
              end })
            end
            garbage()
            collectgarbage('generational')
            for i = 1, 20000 do
              local m = pb.decode('orvik.sample.Container', bytes)
              assert(m.items[1].name == 'a' and m.counts.x == 1)
              if i % 1000 == 0 then garbage() end
            end
            collectgarbage('incremental')
            collectgarbage()
            assert(calls > 0)
            """);
    }

    /// <summary>
    /// The third item of a row is a fragment of the expected message. 1 &lt;&lt; 29 is 536870912,
    /// one above the largest field number, and 0 is one below the smallest. With a single oneof the
    /// only valid index is 0. Every row declares a message A, which the test then expects to be
    /// absent.
    /// </summary>
    public static TheoryData<string, byte[], string> RefusedSchemas => new()
    {
        { "oneof_index 7 of 1", Schema(f => f.MessageType.Add(new DescriptorProto
            {
                Name = "A", OneofDecl = { new OneofDescriptorProto { Name = "o" } },
                Field = { new FieldDescriptorProto(Field("x", 1, Kind.Int32)) { OneofIndex = 7 } },
            })), "names oneof 7 of 1" },
        { "number -1", Schema(f => f.MessageType.Add(new DescriptorProto { Name = "A", Field = { Field("x", -1, Kind.Int32) } })), "number -1" },
        { "number 0", Schema(f => f.MessageType.Add(new DescriptorProto { Name = "A", Field = { Field("x", 0, Kind.Int32) } })), "number 0" },
        { "number 2^29", Schema(f => f.MessageType.Add(new DescriptorProto { Name = "A", Field = { Field("x", 1 << 29, Kind.Int32) } })), "outside 1..536870911" },
        { "duplicate number", Schema(f => f.MessageType.Add(new DescriptorProto { Name = "A", Field = { Field("x", 1, Kind.Int32), Field("y", 1, Kind.String) } })), "repeats number 1" },
        { "nameless field", Schema(f => f.MessageType.Add(new DescriptorProto { Name = "A", Field = { Field("", 1, Kind.Int32) } })), "has no name" },
        { "message without type name", Schema(f => f.MessageType.Add(new DescriptorProto { Name = "A", Field = { Field("x", 1, Kind.Message) } })), "has no type name" },
        { "nameless extension", Schema(f =>
            {
                f.MessageType.Add(new DescriptorProto { Name = "A", ExtensionRange = { new DescriptorProto.Types.ExtensionRange { Start = 10, End = 20 } } });
                // Number 10 lies inside A's extension range, so the empty name is the one thing
                // wrong with this field.
                f.Extension.Add(new FieldDescriptorProto(Field("", 10, Kind.Int32)) { Extendee = ".t.A" });
            }), "has no name" },
        { "nameless enum value", Schema(f =>
            {
                f.MessageType.Add(new DescriptorProto { Name = "A" });
                f.EnumType.Add(new EnumDescriptorProto { Name = "E", Value = { new EnumValueDescriptorProto { Name = "", Number = 1 } } });
            }), "a value of enum 'E' has no name" },
        { "map entry without value", Schema(f => f.MessageType.Add(new DescriptorProto
            {
                Name = "A", Field = { Field("m", 1, Kind.Message, ".t.A.E", Label.Repeated) },
                NestedType = { new DescriptorProto { Name = "E", Options = new MessageOptions { MapEntry = true }, Field = { Field("key", 1, Kind.String) } } },
            })), "needs a scalar key 1 and a value 2" },
    };

    [Theory]
    [MemberData(nameof(RefusedSchemas))]
    public void LoadRefusesASchemaItsDecoderWouldReject(string name, byte[] schema, string reason)
    {
        _lua.SetBytes("SCHEMA", schema);
        // pb.load reports a refusal by returning false, a byte offset and a message instead of
        // raising, so Run is used here and not Fail. Checking t.A afterwards rules out a partial
        // load.
        string result = _lua.Run("""
            local ok, offset, message = pb.load(SCHEMA)
            assert(ok == false and math.type(offset) == 'integer' and offset > 0 and offset < #SCHEMA)
            assert(pb.type('t.A') == nil, 'nothing of a refused set is loaded')
            return message
            """)!;
        Assert.Contains(reason, result);
        Assert.Contains("at offset", result);
        Assert.NotNull(name);
    }

    [Fact]
    public void TheOffsetPointsAtTheOffendingField()
    {
        byte[] schema = Schema(f => f.MessageType.Add(new DescriptorProto { Name = "A", Field = { Field("ok", 1, Kind.Int32), Field("bad", 0, Kind.Int32) } }));
        // set: 0A len | file: name (2 + 7), package (2 + 1), 22 len | message: name (2 + 1), 12 len first, 12 ...
        var file = FileDescriptorSet.Parser.ParseFrom(schema).File[0];
        // Counting from zero: set header 2, file name 9, package 3, message header 2, message name
        // 3 and first field header 2 make 21. The body of field ok adds 10, so the entry for bad
        // begins at 31. The sum relies on lengths below 128, which take one byte each.
        int expected = 21 + file.MessageType[0].Field[0].CalculateSize();
        Assert.Equal(0x12, schema[expected]);
        _lua.SetBytes("SCHEMA", schema);
        Assert.Equal(expected.ToString(), _lua.Run("return select(2, pb.load(SCHEMA))"));
    }

    [Fact]
    public void ExtensionsAndCustomOptionsCrossBothWays()
    {
        byte[] schema = Schema(f =>
        {
            f.Dependency.Add("google/protobuf/descriptor.proto");
            f.MessageType.Add(new DescriptorProto
            {
                Name = "A", Field = { Field("id", 1, Kind.Int32) },
                ExtensionRange = { new DescriptorProto.Types.ExtensionRange { Start = 100, End = 200 } },
                Options = new MessageOptions(),
            });
            f.Extension.Add(new FieldDescriptorProto(Field("note", 100, Kind.String)) { Extendee = ".t.A" });
            f.Extension.Add(new FieldDescriptorProto(Field("tags", 101, Kind.Int32, label: Label.Repeated)) { Extendee = "t.A" });
            f.Extension.Add(new FieldDescriptorProto(Field("table_name", 50001, Kind.String)) { Extendee = ".google.protobuf.MessageOptions" });
        });
        // A custom option is an extension field inside the message's options.
        var set = FileDescriptorSet.Parser.ParseFrom(schema);
        // The generated MessageOptions class has no field 50001, so parsing keeps these bytes as
        // an unknown field and ToByteArray writes them out again.
        set.File[0].MessageType[0].Options = MessageOptions.Parser.ParseFrom(PbFixture.Wire(o =>
        {
            o.WriteTag(50001, WireFormat.WireType.LengthDelimited);
            o.WriteString("players");
        }));
        _lua.SetBytes("SCHEMA", set.ToByteArray());
        // The tag of note is 100 << 3 | 2 = 802, the varint 162 6; that of tags is 101 << 3 = 808,
        // or 168 6, repeated for each element because the list is not packed. SCHEMA can be
        // decoded as data because the fixture loaded descriptor.proto, and table_name appears
        // because pb.load has just added it to MessageOptions.
        _lua.Run("""
            assert(pb.load(SCHEMA))
            local bytes = pb.encode('t.A', { id = 1, note = 'hi', tags = { 7, 8 } })
            assert(bytes == '\8\1\162\6\2hi\168\6\7\168\6\8', pb.tohex(bytes))
            local a = pb.decode('t.A', bytes)
            assert(a.note == 'hi' and a.tags[2] == 8)
            assert(select(2, pb.field('t.A', 'note')) == 100 and pb.field('t.A', 101) == 'tags')
            local set = pb.decode('google.protobuf.FileDescriptorSet', SCHEMA)
            assert(set.file[1].message_type[1].options.table_name == 'players')
            """);
    }

    [Fact]
    public void DefaultsFollowTheSyntax()
    {
        // Options stay in force from step to step. decode_default_message fills inner one level
        // deep, leaving inner.child nil, and skips item, a oneof member. With
        // use_default_metatable the defaults sit in the metatable, so rawget finds no level while
        // m.level gives 7. '*array' and '*map' set the metatables of decoded tables; zigzags gets
        // one although the bytes lack it, because auto_default_values creates its empty table.
        // Passing a second argument, nil included, returns the previous table.
        _lua.Run("""
            -- proto3 (auto_default_values): every field without presence, repeated and map fields as empty tables.
            local c = pb.decode('orvik.sample.Container', '')
            assert(#c.packed_ints == 0 and next(c.counts) == nil and c.inner == nil and c.text == nil)
            local s = pb.decode('orvik.sample.Scalars', '')
            assert(s.f_int64 == 0 and s.f_string == '' and s.f_enum == 'COLOR_NONE' and s.f_optional == nil)
            -- proto2: nothing unless asked; use_default_values gives declared defaults only.
            local p = pb.decode('orvik.legacy.Settings', '')
            assert(p.name == nil and p.packed == nil)
            pb.option('use_default_values')
            p = pb.decode('orvik.legacy.Settings', '')
            assert(p.name == 'unnamed' and p.on == true and p.zero == nil and #p.packed == 0)
            assert(pb.field('orvik.legacy.Settings', 'zero') == 'zero' and select(4, pb.field('orvik.legacy.Settings', 'zero')) == nil)
            assert(select(4, pb.field('orvik.sample.Scalars', 'f_int32')) == nil)
            pb.option('no_default_values')
            assert(pb.decode('orvik.sample.Scalars', '').f_int32 == nil)
            pb.option('decode_default_message')
            local d = pb.decode('orvik.sample.Container', '')
            assert(type(d.inner) == 'table' and d.inner.child == nil and d.item == nil)
            pb.option('no_decode_default_message')
            pb.option('use_default_metatable')
            local m = pb.decode('orvik.legacy.Settings', '\8\1')
            assert(rawget(m, 'level') == nil and m.level == 7 and getmetatable(m) == pb.defaults('orvik.legacy.Settings'))
            pb.option('auto_default_values')
            local arrays, maps = {}, {}
            assert(pb.defaults('*array', arrays) == nil and pb.defaults('*map', maps) == nil)
            local e = pb.decode('orvik.sample.Container', pb.encode('orvik.sample.Container', { packed_ints = { 1 }, counts = { a = 1 } }))
            assert(getmetatable(e.packed_ints) == arrays and getmetatable(e.counts) == maps and getmetatable(e.zigzags) == arrays)
            assert(pb.defaults('*array', nil) == arrays and pb.defaults('*array') == nil)
            """);
    }

    [Fact]
    public void HooksRunAroundDecodeAndEncode()
    {
        // A hook that returns nothing keeps the table it was given, changes included; a returned
        // value replaces it. Setting a hook returns the previous one, and nil removes it. Decode
        // and encode hooks have separate switches. With encode hooks on, id 4 is written as 40 and
        // SKY as BLUE, while RED passes through because the hook returns nil. In the last part the
        // hook for id 1 adds keys 101 to 164 during the encoding, and 101 must not be written.
        _lua.Run("""
            local seen = {}
            assert(pb.hook('orvik.sample.Item', function(t) seen[#seen + 1] = t.id; t.seen = true end) == nil)
            local bytes = pb.encode('orvik.sample.Container', { items = { { id = 1 }, { id = 2 } } })
            assert(pb.decode('orvik.sample.Container', bytes).items[1].seen == nil, 'hooks are off by default')
            pb.option('enable_hooks')
            local c = pb.decode('orvik.sample.Container', bytes)
            assert(c.items[2].seen and seen[1] == 1 and seen[2] == 2)
            pb.hook('orvik.sample.Item', function() return 'replaced' end)
            assert(pb.decode('orvik.sample.Container', bytes).items[1] == 'replaced')
            pb.hook('orvik.sample.Item', function() error('no!') end)
            local ok, err = pcall(pb.decode, 'orvik.sample.Container', bytes)
            assert(not ok and err:find("hook of 'orvik.sample.Item'", 1, true) and err:find('no!', 1, true), err)
            assert(type(pb.hook('orvik.sample.Item', nil)) == 'function' and pb.hook('orvik.sample.Item') == nil)
            pb.option('disable_hooks')
            pb.option('enable_enchooks')
            pb.encode_hook('orvik.sample.Item', function(t) return { id = t.id * 10 } end)
            pb.encode_hook('orvik.sample.Color', function(v) return v == 'SKY' and 'BLUE' or nil end)
            local back = pb.decode('orvik.sample.Container', pb.encode('orvik.sample.Container', { items = { { id = 4 } }, colors = { 'SKY', 'RED' } }))
            assert(back.items[1].id == 40 and back.colors[1] == 'BLUE' and back.colors[2] == 'RED')
            -- A hook that grows the map being encoded: the entries there when encoding began are written.
            local m = { by_id = { [1] = { id = 1 }, [2] = { id = 2 } } }
            pb.encode_hook('orvik.sample.Item', function(t) for i = 1, 64 do m.by_id[t.id * 100 + i] = { id = 0 } end end)
            local grown = pb.decode('orvik.sample.Container', pb.encode('orvik.sample.Container', m))
            assert(grown.by_id[1].id == 1 and grown.by_id[2].id == 2 and grown.by_id[101] == nil)
            pb.option('disable_enchooks')
            """);
    }

    [Fact]
    public void EncodeOrderAndEmptyPackedArrays()
    {
        // b is declared first but has the higher number, so the two orders differ: 16 2 8 1
        // follows the declaration, and 8 1 16 2 follows the numbers. An empty packed list still
        // produces its tag and a zero length.
        _lua.SetBytes("SCHEMA", Schema(f => f.MessageType.Add(new DescriptorProto { Name = "B", Field = { Field("b", 2, Kind.Int32), Field("a", 1, Kind.Int32) } })));
        _lua.Run("""
            assert(pb.load(SCHEMA))
            assert(pb.encode('t.B', { a = 1, b = 2 }) == '\16\2\8\1')
            pb.option('encode_order')
            assert(pb.encode('t.B', { a = 1, b = 2 }) == '\8\1\16\2')
            pb.option('no_encode_order')
            assert(pb.encode('orvik.sample.Container', { packed_ints = {} }) == '\10\0')
            """);
    }

    [Fact]
    public void TypeQueriesOfEnumsAndUnknownTypes()
    {
        // pb.fields on an unknown type returns an iterator whose first call gives nil, so a for
        // loop over it runs zero times instead of failing.
        _lua.Run("""
            local names = {}
            for name, number in pb.fields('orvik.sample.Color') do names[#names + 1] = name .. '=' .. number end
            assert(table.concat(names, ',') == 'COLOR_NONE=0,RED=1,GREEN=2,BLUE=-3')
            assert(pb.field('no.such.Type', 'x') == nil and pb.fields('no.such.Type')() == nil)
            assert(pb.typefmt('sint64') == 'J' and pb.typefmt('J') == 'sint64' and pb.typefmt('.orvik.sample.Item') == 's')
            """);
        // Two names share number 1, so a lookup by number has to choose; the later value, SECOND,
        // wins.
        byte[] aliases = Schema(f => f.EnumType.Add(new EnumDescriptorProto
        {
            Name = "E", Options = new EnumOptions { AllowAlias = true },
            Value = { new EnumValueDescriptorProto { Name = "FIRST", Number = 1 }, new EnumValueDescriptorProto { Name = "SECOND", Number = 1 } },
        }));
        _lua.SetBytes("ALIASES", aliases);
        Assert.Equal("SECOND", _lua.Run("assert(pb.load(ALIASES)) return pb.enum('t.E', 1)"));
    }

    [Fact]
    public void PackUnpackAndBuffers()
    {
        // Parentheses in a format put a length before what they enclose: (vs) with 8 and 'x' makes
        // the three bytes 8 1 x, so 3 goes in front. pack('#', 2) does this afterwards for
        // everything from position 2, turning 1 2 into 1 1 2. In the long format each letter takes
        // one value; c writes raw bytes with no length, so unpack needs the extra argument 2 as
        // its size.
        _lua.Run("""
            local buffer = require 'pb.buffer'
            local bytes = pb.pack('orvik.sample.Item', 5, 'n', { 'a' })
            assert(bytes == pb.encode('orvik.sample.Item', { id = 5, name = 'n', tags = { 'a' } }))
            local id, name, tags = pb.unpack(bytes, 'orvik.sample.Item')
            assert(id == 5 and name == 'n' and tags[1] == 'a')
            assert(pb.unpack(bytes, 'orvik.sample.Item', 'name') == 'n' and pb.unpack(bytes, 'orvik.sample.Item', 1) == 5)
            local b = buffer.new()
            assert(pb.encode('orvik.sample.Item', { id = 5 }, b) == b and b:result() == '\8\5')
            b:pack('v(vs)', 18, 8, 'x')
            assert(b:result() == '\8\5\18\3\8\1x' and #b == 7 and b:tohex(1, 2) == '08 05')
            assert(pb.decode('orvik.sample.Item', b).id == 5)
            b:reset('ab', 'c')
            assert(b:result() == 'abc' and b:result(-1) == 'c')
            b:reset():pack('vv', 1, 2):pack('#', 2)
            assert(b:result() == '\1\1\2', b:tohex())
            b:reset():pack('ijuxyIJUXYdqbfFc', -1, -1, 5, 7, -7, '#-2', -3, '#0x10', 1, -1, 2, 3, true, 1.5, 2.5, 'zz')
            local s = require('pb.slice').new(b:result())
            local r = { s:unpack('ijuxyIJUXYdqbfFc', 2) }
            assert(r[1] == -1 and r[2] == -1 and r[3] == 5 and r[4] == 7 and r[5] == -7 and r[6] == -2 and r[7] == -3)
            assert(r[8] == 16 and r[9] == 1 and r[10] == -1 and r[11] == 2 and r[12] == 3 and r[13] == true)
            assert(r[14] == 1.5 and r[15] == 2.5 and r[16] == 'zz')
            assert(tostring(b):find('pb.Buffer', 1, true) and buffer('x'):result() == 'x')
            local ok, err = pcall(b.pack, b, '(v', 1)
            assert(not ok and err:find("'(' without ')'", 1, true), err)
            """);
    }

    /// <summary>
    /// Lua integers are signed 64-bit, so zigzag of math.mininteger, 64 set bits, reads as -1;
    /// zigzag of -2 is 3. The 32-bit decoders keep the low 32 bits: 0x1FFFFFFFF becomes 4294967295
    /// unsigned, and 4294967295 becomes -1 signed. Floats cross as IEEE bit patterns: 1.5 is
    /// 0x3FC00000, or 1069547520.
    /// </summary>
    public static TheoryData<string, string> ConvCases => new()
    {
        { "encode_int32(-1)", "-1" },
        { "decode_int32(4294967295)", "-1" },
        { "encode_uint32(-1)", "4294967295" },
        { "decode_uint32('#0x1FFFFFFFF')", "4294967295" },
        { "encode_sint32(-2)", "3" },
        { "decode_sint32(3)", "-2" },
        { "encode_sint64(math.mininteger)", "-1" },
        { "decode_sint64(-1)", "-9223372036854775808" },
        { "encode_float(1.5)", "1069547520" },
        { "decode_float(1069547520)", "1.5" },
        { "encode_double(1.5)", "4609434218613702656" },
        { "decode_double(4609434218613702656)", "1.5" },
    };

    [Theory]
    [MemberData(nameof(ConvCases))]
    public void ConvMatchesTheWireForms(string call, string expected)
    {
        Assert.Equal(expected, _lua.Run($"return require('pb.conv').{call}"));
    }

    [Fact]
    public void SliceModuleCallsAndDecodingASlice()
    {
        // The first varint is the tag of item, 58. enter reads the length 2 and narrows the view
        // to 8 9, one level down. Decoding from the slice does not consume it, since tohex still
        // shows both bytes. reset supplies new bytes and goes back to level 1.
        _lua.Run("""
            local slice = require 'pb.slice'
            local bytes = pb.encode('orvik.sample.Container', { item = { id = 9 } })
            local s = slice(bytes)
            assert(s:unpack('v') == (7 << 3 | 2))
            s:enter()
            assert(pb.decode('orvik.sample.Item', s).id == 9, 'a slice decodes its current view')
            assert(slice.level(s) == 2 and s:tohex() == '08 09')
            s:reset('\8\7')
            assert(s:level() == 1 and pb.decode('orvik.sample.Item', s).id == 7)
            s:delete()
            assert(#s == 0 and s:result() == '')
            """);
    }

    [Fact]
    public void StatesSwitchTypesAndOptions()
    {
        // pb.state(nil) installs an empty state and returns the one it replaces; with no argument
        // it reports the current one. Options belong to the state: enum_as_value is set on the new
        // one, so back in old the enum decodes as the name RED. Byte 112 is 14 << 3, the tag of
        // f_enum.
        _lua.Run("""
            local old = pb.state(nil)
            assert(tostring(old):find('pb.State', 1, true))
            assert(pb.type('orvik.sample.Item') == nil, 'a new state has no types')
            pb.option('enum_as_value')
            local fresh = pb.state(old)
            assert(pb.type('orvik.sample.Item') and pb.decode('orvik.sample.Scalars', '\112\1').f_enum == 'RED')
            pb.state(fresh)
            assert(pb.type('orvik.sample.Item') == nil)
            pb.state(old)
            assert(pb.state() == old)
            assert(not pcall(pb.state, {}))
            """);
    }

    [Fact]
    public void FilesAreReadBoundedAndOnlyWhereNamed()
    {
        string folder = Directory.CreateTempSubdirectory("orvik-pb").FullName;
        try
        {
            string schema = Path.Combine(folder, "sample.pb");
            File.WriteAllBytes(schema, PbFixture.Sample);
            // Passing the path as a global avoids quoting it in Lua source, where the backslashes
            // of a Windows path would be read as escapes.
            _lua.SetBytes("FOLDER", System.Text.Encoding.UTF8.GetBytes(folder));
            // pb.clear comes first so that finding Item proves loadfile loaded it. Missing files
            // are reported through return values, not raised errors. dump joins its pieces and
            // keeps the zero byte. The name with a semicolon and spaces is treated as an ordinary
            // path that does not exist.
            _lua.Run("""
                local io = require 'pb.io'
                pb.clear()
                assert(pb.loadfile(FOLDER .. '/sample.pb') and pb.type('orvik.sample.Item'))
                local ok, offset, err = pb.loadfile(FOLDER .. '/missing.pb')
                assert(ok == false and offset == 0 and err:find('missing.pb', 1, true), err)
                assert(io.dump(FOLDER .. '/out.bin', 'a\0', 'b') == true and io.read(FOLDER .. '/out.bin') == 'a\0b')
                local none, message = io.read(FOLDER .. '/nope; rm -rf x')
                assert(none == nil and message:find('Failed to read', 1, true))
                """);
            Assert.True(File.Exists(Path.Combine(folder, "out.bin")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
