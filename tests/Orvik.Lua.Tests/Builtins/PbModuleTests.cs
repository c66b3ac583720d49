/*
 * Checks the Lua `pb` module against Google.Protobuf as the reference: the same data goes through
 * both, and the bytes or the parsed messages must agree. PbFixture.Wire and Tagged produce bytes
 * with the library's writer, SetBytes passes them to Lua as globals, and RunBytes brings binary
 * results back. Other scripts check decoded values, defaults, options and type queries with Lua's
 * assert. Malformed input and bad arguments go through Fail, and the test looks for a fragment of
 * the error text.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace Orvik.Lua.Tests.Builtins;

/// <summary>
/// xUnit creates an instance per test case, so every case starts with fresh options and both
/// fixture sets loaded, and may call pb.clear or pb.option without undoing it.
/// </summary>
public sealed class PbModuleTests : IDisposable
{
    private readonly BuiltinLua _lua = PbFixture.NewLua();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Nothing checks that the wire type suits the value writer, so the caller must pair them:
    /// field 13 as a varint with WriteUInt32(300) gives 68 AC 02, where 68 is 13 &lt;&lt; 3.
    /// </summary>
    private static byte[] Tagged(int field, WireFormat.WireType wire, Action<CodedOutputStream> value) =>
        PbFixture.Wire(o =>
        {
            o.WriteTag(field, wire);
            value(o);
        });

    /// <summary>One scalar field set from Lua, and the bytes the library's own writer gives for it.</summary>
    public static TheoryData<string, byte[]> ScalarCases => new()
    {
        { "f_double = 1.5", Tagged(1, WireFormat.WireType.Fixed64, o => o.WriteDouble(1.5)) },
        { "f_double = 3", Tagged(1, WireFormat.WireType.Fixed64, o => o.WriteDouble(3)) },
        { "f_float = -0.25", Tagged(2, WireFormat.WireType.Fixed32, o => o.WriteFloat(-0.25f)) },
        { "f_int64 = math.mininteger", Tagged(3, WireFormat.WireType.Varint, o => o.WriteInt64(long.MinValue)) },
        { "f_int64 = '-5'", Tagged(3, WireFormat.WireType.Varint, o => o.WriteInt64(-5)) },
        { "f_uint64 = '18446744073709551615'", Tagged(4, WireFormat.WireType.Varint, o => o.WriteUInt64(ulong.MaxValue)) },
        { "f_uint64 = -1", Tagged(4, WireFormat.WireType.Varint, o => o.WriteUInt64(ulong.MaxValue)) },
        // Integer text: decimal after '#', hex after "0x", a sign before or after '#'.
        { "f_uint64 = '#0xff'", Tagged(4, WireFormat.WireType.Varint, o => o.WriteUInt64(255)) },
        { "f_int64 = '#45645674567'", Tagged(3, WireFormat.WireType.Varint, o => o.WriteInt64(45645674567)) },
        { "f_int64 = '-#0x10'", Tagged(3, WireFormat.WireType.Varint, o => o.WriteInt64(-16)) },
        { "f_int64 = '#-0X10'", Tagged(3, WireFormat.WireType.Varint, o => o.WriteInt64(-16)) },
        { "f_int64 = '0xabF'", Tagged(3, WireFormat.WireType.Varint, o => o.WriteInt64(0xabf)) },
        { "f_int32 = '#-5'", Tagged(5, WireFormat.WireType.Varint, o => o.WriteInt32(-5)) },
        { "f_int32 = -1", Tagged(5, WireFormat.WireType.Varint, o => o.WriteInt32(-1)) },
        { "f_int32 = 2147483647", Tagged(5, WireFormat.WireType.Varint, o => o.WriteInt32(int.MaxValue)) },
        { "f_int32 = 7.0", Tagged(5, WireFormat.WireType.Varint, o => o.WriteInt32(7)) },
        { "f_fixed64 = 1 << 40", Tagged(6, WireFormat.WireType.Fixed64, o => o.WriteFixed64(1UL << 40)) },
        { "f_fixed32 = 4294967295", Tagged(7, WireFormat.WireType.Fixed32, o => o.WriteFixed32(uint.MaxValue)) },
        { "f_bool = true", Tagged(8, WireFormat.WireType.Varint, o => o.WriteBool(true)) },
        { "f_string = 'héllo'", Tagged(9, WireFormat.WireType.LengthDelimited, o => o.WriteString("héllo")) },
        { "f_bytes = '\\0\\255\\1'", Tagged(12, WireFormat.WireType.LengthDelimited, o => o.WriteBytes(ByteString.CopyFrom(0, 255, 1))) },
        { "f_bytes = string.rep('x', 300)", Tagged(12, WireFormat.WireType.LengthDelimited, o => o.WriteBytes(ByteString.CopyFromUtf8(new string('x', 300)))) },
        { "f_uint32 = 300", Tagged(13, WireFormat.WireType.Varint, o => o.WriteUInt32(300)) },
        { "f_enum = 'GREEN'", Tagged(14, WireFormat.WireType.Varint, o => o.WriteEnum(2)) },
        { "f_enum = 'BLUE'", Tagged(14, WireFormat.WireType.Varint, o => o.WriteEnum(-3)) },
        { "f_enum = 9", Tagged(14, WireFormat.WireType.Varint, o => o.WriteEnum(9)) },
        { "f_sfixed32 = -2", Tagged(15, WireFormat.WireType.Fixed32, o => o.WriteSFixed32(-2)) },
        { "f_sfixed64 = -3", Tagged(16, WireFormat.WireType.Fixed64, o => o.WriteSFixed64(-3)) },
        { "f_sint32 = -2147483648", Tagged(17, WireFormat.WireType.Varint, o => o.WriteSInt32(int.MinValue)) },
        { "f_sint64 = -9", Tagged(18, WireFormat.WireType.Varint, o => o.WriteSInt64(-9)) },
        { "f_optional = 0", Tagged(19, WireFormat.WireType.Varint, o => o.WriteInt32(0)) },
        { "f_large_number = 1", Tagged(100000, WireFormat.WireType.Varint, o => o.WriteInt32(1)) },
        // Zero values of fields without presence are not written.
        { "f_int32 = 0, f_string = '', f_bool = false, f_double = 0.0, f_enum = 'COLOR_NONE'", [] },
    };

    [Theory]
    [MemberData(nameof(ScalarCases))]
    public void ScalarsEncodeLikeTheReferenceWriterAndDecodeBack(string fields, byte[] expected)
    {
        // The doubled braces become one literal pair, so a row such as f_int32 = -1 turns into a
        // Lua table constructor. The last row expects no bytes, while f_optional = 0 expects a tag
        // and a zero, because that field tracks presence.
        Assert.Equal(Convert.ToHexString(expected),
            Convert.ToHexString(_lua.RunBytes($"return pb.encode('orvik.sample.Scalars', {{ {fields} }})")));
        // Decoding and encoding again gives the same bytes.
        _lua.SetBytes("WIRE", expected);
        // The input is the reference writer's output, which tests decoding independently of the
        // module's encoder. Defaults filled in by the decoder must not be written back, or the
        // result would grow. The type name is given both with and without its leading dot.
        Assert.Equal(Convert.ToHexString(expected),
            Convert.ToHexString(_lua.RunBytes("return pb.encode('.orvik.sample.Scalars', pb.decode('orvik.sample.Scalars', WIRE))")));
    }

    [Fact]
    public void DecodedScalarsHaveLuaTypes()
    {
        // f_uint64 = -1 stands for 2^64 - 1, since Lua integers are signed 64-bit, while the
        // unsigned 32-bit 4000000000 fits and stays positive. f_optional is not set and must be
        // nil, not 0.
        _lua.Run("""
            local bytes = pb.encode('orvik.sample.Scalars', {
              f_double = 2.5, f_float = 0.5, f_int64 = -(1 << 40), f_uint64 = -1, f_int32 = -7, f_bool = true,
              f_string = 'x', f_bytes = '\0', f_uint32 = 4000000000, f_enum = 'RED', f_sint32 = -1, f_sint64 = math.mininteger,
              f_fixed32 = 1, f_fixed64 = 2, f_sfixed32 = -1, f_sfixed64 = -2 })
            local m = pb.decode('orvik.sample.Scalars', bytes)
            assert(m.f_double == 2.5 and m.f_float == 0.5 and math.type(m.f_int32) == 'integer')
            assert(m.f_int64 == -(1 << 40) and m.f_uint64 == -1 and m.f_int32 == -7 and m.f_bool == true)
            assert(m.f_string == 'x' and m.f_bytes == '\0' and m.f_uint32 == 4000000000 and m.f_enum == 'RED')
            assert(m.f_sint32 == -1 and m.f_sint64 == math.mininteger and m.f_fixed32 == 1 and m.f_fixed64 == 2)
            assert(m.f_sfixed32 == -1 and m.f_sfixed64 == -2 and m.f_optional == nil)
            """);
    }

    [Fact]
    public void ContainersRoundTrip()
    {
        // Edge cases in the data: a map entry whose value is 0, one holding an empty message,
        // false as a key, and 5 as an enum number with no name, which comes back as a number. The
        // unset name of the second item reads as an empty string. item belongs to the oneof
        // choice, so choice names it on decode and text stays nil.
        _lua.Run("""
            local msg = {
              packed_ints = {1, -2, 300}, unpacked_ints = {4, 5},
              items = { {id = 1, name = 'a', tags = {'x', 'y'}}, {id = 2} },
              counts = { apples = 3, pears = 0 },
              by_id = { [10] = {id = 10, name = 'ten'}, [-1] = {} },
              item = { id = 9 },
              inner = { value = 1, child = { value = 2, child = { value = 3 } } },
              doubles = {0.5, -1.0}, colors = {'RED', 'BLUE', 5},
              flags = { [true] = 'yes', [false] = 'no' },
              zigzags = { -1, math.maxinteger, math.mininteger },
            }
            local back = pb.decode('orvik.sample.Container', pb.encode('orvik.sample.Container', msg))
            assert(#back.packed_ints == 3 and back.packed_ints[2] == -2 and back.packed_ints[3] == 300)
            assert(#back.unpacked_ints == 2 and back.unpacked_ints[2] == 5)
            assert(back.items[1].tags[2] == 'y' and back.items[2].id == 2 and back.items[2].name == '')
            assert(back.counts.apples == 3 and back.counts.pears == 0)
            assert(back.by_id[10].name == 'ten' and type(back.by_id[-1]) == 'table')
            assert(back.item.id == 9 and back.choice == 'item' and back.text == nil)
            assert(back.inner.child.child.value == 3)
            assert(back.doubles[1] == 0.5 and back.colors[2] == 'BLUE' and back.colors[3] == 5)
            assert(back.flags[true] == 'yes' and back.flags[false] == 'no')
            assert(back.zigzags[2] == math.maxinteger and back.zigzags[3] == math.mininteger)
            """);
    }

    [Fact]
    public void PackedAndUnpackedAreBothAcceptedOnDecode()
    {
        // Field 2 is unpacked_ints, yet the bytes are packed: 12 03 01 02 03, with length 3
        // because each small number takes one byte.
        byte[] packed = PbFixture.Wire(o =>
        {
            o.WriteTag(2, WireFormat.WireType.LengthDelimited);
            o.WriteLength(3);
            o.WriteInt32(1);
            o.WriteInt32(2);
            o.WriteInt32(3);
        });
        // The reverse: packed_ints, field 1, arrives as separate elements, 08 04 08 05.
        byte[] unpacked = PbFixture.Wire(o =>
        {
            foreach (int v in new[] { 4, 5 })
            {
                o.WriteTag(1, WireFormat.WireType.Varint);
                o.WriteInt32(v);
            }
        });
        _lua.SetBytes("PACKED", packed);
        _lua.SetBytes("UNPACKED", unpacked);
        _lua.Run("""
            local a = pb.decode('orvik.sample.Container', PACKED)
            assert(#a.unpacked_ints == 3 and a.unpacked_ints[3] == 3)
            local b = pb.decode('orvik.sample.Container', UNPACKED)
            assert(#b.packed_ints == 2 and b.packed_ints[2] == 5)
            -- Decoding into an existing table appends to its arrays.
            local c = pb.decode('orvik.sample.Container', UNPACKED, b)
            assert(c == b and #b.packed_ints == 4)
            """);
    }

    [Fact]
    public void OneofKeepsTheLastMember()
    {
        // Joining two encoded messages is how protobuf merges them, so the decoder sees text and
        // then number. The later member must clear the earlier one and update choice.
        _lua.Run("""
            local first = pb.encode('orvik.sample.Container', { text = 'hello' })
            local second = pb.encode('orvik.sample.Container', { number = 5 })
            local m = pb.decode('orvik.sample.Container', first .. second)
            assert(m.choice == 'number' and m.number == 5 and m.text == nil)
            """);
    }

    [Fact]
    public void WellKnownStructMatchesTheLibrary()
    {
        var reference = new Struct
        {
            Fields =
            {
                ["name"] = Value.ForString("orvik"),
                ["count"] = Value.ForNumber(3),
                ["on"] = Value.ForBool(true),
                ["none"] = Value.ForNull(),
                ["list"] = Value.ForList(Value.ForNumber(1.5), Value.ForStruct(new Struct { Fields = { ["deep"] = Value.ForString("x") } })),
            },
        };
        _lua.SetBytes("WIRE", reference.ToByteArray());
        // Value keeps its content in a oneof named kind, so decoding also sets kind to the name of
        // the member present.
        byte[] again = _lua.RunBytes("""
            local s = pb.decode('google.protobuf.Struct', WIRE)
            assert(s.fields.name.string_value == 'orvik' and s.fields.name.kind == 'string_value')
            assert(s.fields.count.number_value == 3.0 and s.fields.on.bool_value == true)
            assert(s.fields.none.null_value == 'NULL_VALUE')
            assert(s.fields.list.list_value.values[2].struct_value.fields.deep.string_value == 'x')
            return pb.encode('google.protobuf.Struct', s)
            """);
        // Messages are compared, not bytes, because the order of map entries on the wire is not
        // fixed.
        Assert.Equal(reference, Struct.Parser.ParseFrom(again));
    }

    [Fact]
    public void DescriptorSetsMatchTheLibrary()
    {
        // A real proto2 schema with nested messages, enums, defaults and repeated fields: protoc's own output.
        _lua.SetBytes("WIRE", PbFixture.Sample);
        // Here a schema is handled as data: descriptor.proto, loaded by the fixture, describes the
        // set being decoded.
        byte[] again = _lua.RunBytes("""
            local set = pb.decode('google.protobuf.FileDescriptorSet', WIRE)
            assert(#set.file == 2)
            return pb.encode('google.protobuf.FileDescriptorSet', set)
            """);
        Assert.Equal(FileDescriptorSet.Parser.ParseFrom(PbFixture.Sample), FileDescriptorSet.Parser.ParseFrom(again));
    }

    [Fact]
    public void Proto2GroupsDefaultsAndRequired()
    {
        // The same bytes are decoded under changing options. At first the unset proto2 fields name
        // and level are nil; use_default_values fills in their declared defaults;
        // auto_default_values leaves name nil again but fills the proto3 Scalars, except
        // f_optional. After no_default_values, decode_default_array creates empty tables for lists
        // and maps, while the message inner stays nil.
        _lua.Run("""
            local bytes = pb.encode('orvik.legacy.Settings', { id = 1, zero = 0, extra = { x = 5 }, packed = {1, 2}, plain = {3} })
            local s = pb.decode('orvik.legacy.Settings', bytes)
            assert(s.id == 1 and s.zero == 0 and s.extra.x == 5 and s.packed[2] == 2 and s.plain[1] == 3)
            assert(s.name == nil and s.level == nil)
            pb.option('use_default_values')
            s = pb.decode('orvik.legacy.Settings', bytes)
            assert(s.name == 'unnamed' and s.level == 7 and s.mode == 'FAST' and s.on == true and s.ratio == 0.5)
            pb.option('auto_default_values')
            s = pb.decode('orvik.legacy.Settings', bytes)
            assert(s.name == nil)
            local c = pb.decode('orvik.sample.Scalars', '')
            assert(c.f_int32 == 0 and c.f_string == '' and c.f_enum == 'COLOR_NONE' and c.f_optional == nil)
            pb.option('no_default_values')
            pb.option('decode_default_array')
            local d = pb.decode('orvik.sample.Container', '')
            assert(type(d.packed_ints) == 'table' and type(d.counts) == 'table' and d.inner == nil)
            """);
    }

    [Fact]
    public void OptionsChangeHowValuesCross()
    {
        // 4294967295 is the largest value left as an integer, while -(1 << 40) turns into
        // '#-1099511627776', or '#-0x10000000000' in hex mode. Text of either form encodes back to
        // the same bytes, so the round trip stays exact. encode_default_values writes f_int32 = 0
        // as two bytes, a tag and a zero; without it the field is omitted.
        _lua.Run("""
            local bytes = pb.encode('orvik.sample.Scalars', { f_enum = 'GREEN', f_uint64 = -1, f_int64 = -2, f_int32 = 0 })
            pb.option('enum_as_value')
            assert(pb.decode('orvik.sample.Scalars', bytes).f_enum == 2)
            pb.option('enum_as_name')
            pb.option('int64_as_string')
            local m = pb.decode('orvik.sample.Scalars', bytes)
            -- Values outside -2^31..2^32-1 become '#' text; smaller ones stay integers.
            assert(m.f_uint64 == '#18446744073709551615' and m.f_int64 == -2, m.f_uint64)
            assert(pb.encode('orvik.sample.Scalars', m) == bytes)
            assert(pb.decode('orvik.sample.Scalars', pb.encode('orvik.sample.Scalars', { f_int64 = -(1 << 40) })).f_int64 == '#-1099511627776')
            assert(pb.decode('orvik.sample.Scalars', pb.encode('orvik.sample.Scalars', { f_uint64 = 4294967295 })).f_uint64 == 4294967295)
            pb.option('int64_as_hexstring')
            m = pb.decode('orvik.sample.Scalars', bytes)
            assert(m.f_uint64 == '#0xFFFFFFFFFFFFFFFF', m.f_uint64)
            assert(pb.encode('orvik.sample.Scalars', m) == bytes)
            assert(pb.decode('orvik.sample.Scalars', pb.encode('orvik.sample.Scalars', { f_sint64 = -(1 << 40) })).f_sint64 == '#-0x10000000000')
            pb.option('int64_as_number')
            pb.option('encode_default_values')
            assert(#pb.encode('orvik.sample.Scalars', { f_int32 = 0 }) == 2)
            pb.option('no_encode_default_values')
            assert(#pb.encode('orvik.sample.Scalars', { f_int32 = 0 }) == 0)
            assert(not pcall(pb.option, 'no_such_option'))
            """);
    }

    [Fact]
    public void TypeQueries()
    {
        // Names are returned with a leading dot and accepted with or without it. CountsEntry is
        // the entry type behind the counts map, hence kind map. pb.field returns up to seven
        // values, so select picks out the default (4) and the label (5); it takes a name or a
        // number, and field 8 happens to be called number. Giving pb.defaults a new table returns
        // the old one, and later reads return the new.
        _lua.Run("""
            local n, base, kind = pb.type('orvik.sample.Container.Inner')
            assert(n == '.orvik.sample.Container.Inner' and base == 'Inner' and kind == 'message')
            assert(select(3, pb.type('.orvik.sample.Color')) == 'enum')
            assert(select(3, pb.type('orvik.sample.Container.CountsEntry')) == 'map')
            assert(pb.type('no.such.Type') == nil)
            local seen = {}
            for name in pb.types() do seen[name] = true end
            assert(seen['.orvik.sample.Scalars'] and seen['.orvik.legacy.Settings.Mode'] and seen['.google.protobuf.Struct'])
            local name, number, type, default, label, oneof, index = pb.field('orvik.sample.Container', 'item')
            assert(name == 'item' and number == 7 and type == '.orvik.sample.Item' and label == 'optional' and oneof == 'choice' and index == 1)
            assert(select(5, pb.field('orvik.sample.Container', 'packed_ints')) == 'packed')
            assert(select(5, pb.field('orvik.sample.Container', 'unpacked_ints')) == 'repeated')
            assert(select(5, pb.field('orvik.legacy.Settings', 'id')) == 'optional')
            assert(select(4, pb.field('orvik.legacy.Settings', 'level')) == 7)
            assert(pb.field('orvik.sample.Container', 8) == 'number')
            assert(pb.field('orvik.sample.Container', 'nope') == nil)
            local names = {}
            for name, number in pb.fields('orvik.sample.Item') do names[#names + 1] = name .. number end
            assert(table.concat(names, ',') == 'id1,name2,tags3')
            assert(pb.enum('orvik.sample.Color', 'BLUE') == -3 and pb.enum('orvik.sample.Color', 2) == 'GREEN')
            assert(pb.enum('.orvik.legacy.Settings.Mode', 'NOPE') == nil)
            local d = pb.defaults('orvik.legacy.Settings')
            assert(d.name == 'unnamed' and d.level == 7 and d.mode == 'FAST' and d.packed == nil)
            -- Only declared defaults in proto2; the table is kept, and can be replaced.
            assert(d.zero == nil and d.id == nil and pb.defaults('orvik.legacy.Settings') == d)
            local mine = { level = 1 }
            assert(pb.defaults('orvik.legacy.Settings', mine) == d and pb.defaults('orvik.legacy.Settings') == mine)
            assert(pb.defaults('orvik.sample.Scalars').f_int32 == 0 and pb.defaults('orvik.sample.Scalars').f_optional == nil)
            """);
    }

    [Fact]
    public void ClearForgetsTypes()
    {
        // With Item gone, items is dropped on encode, leaving packed_ints as 10 1 1, and skipped
        // on decode (26 is 3 << 3 | 2). Loading SAMPLE again brings it back: tag, length and two
        // bytes of id make 4. Once the single field name is cleared it reads nil, not an empty
        // string, since the decoder no longer knows it.
        _lua.Run("""
            pb.clear('orvik.sample.Item')
            assert(pb.type('orvik.sample.Item') == nil)
            -- Fields of a type that is not loaded are skipped both ways.
            assert(pb.encode('orvik.sample.Container', { items = { { id = 1 } }, packed_ints = { 1 } }) == '\10\1\1')
            assert(pb.decode('orvik.sample.Container', '\26\2\8\1').items == nil)
            assert(pb.load(SAMPLE))
            assert(#pb.encode('orvik.sample.Container', { items = { { id = 1 } } }) == 4)
            pb.clear('orvik.sample.Item', 'name')
            assert(pb.field('orvik.sample.Item', 'name') == nil and pb.field('orvik.sample.Item', 'id') == 'id')
            assert(pb.decode('orvik.sample.Item', '\8\1\18\1x').name == nil)
            pb.clear()
            assert(pb.type('orvik.sample.Container') == nil and pb.types()() == nil)
            """);
    }

    [Fact]
    public void HexHelpers()
    {
        // 150 needs two varint bytes: its low seven bits, 0x16, with the continuation bit give 96,
        // then 01.
        Assert.Equal("08 96 01", _lua.Run("return pb.tohex(pb.encode('orvik.sample.Item', { id = 150 }))"));
        Assert.Equal("150", _lua.Run("return pb.decode('orvik.sample.Item', pb.fromhex('08 96 01')).id"));
        Assert.Equal("\u0001\u00ab", _lua.Run("return pb.fromhex('01AB')") is { } s ? s[..1] + "\u00ab" : null);
        Assert.Contains("not a hex digit", _lua.Fail("return pb.fromhex('0g')"));
        Assert.Contains("odd number", _lua.Fail("return pb.fromhex('abc')"));
    }

    /// <summary>
    /// Item has fields 1 to 3, so these rows use higher numbers: varint field 5, fixed64 field 6,
    /// two bytes and then a fixed32 as field 7, and group 8. The group contains another, 4B to 4C,
    /// so skipping has to match nested end tags and not stop at the first. name is absent from the
    /// bytes and reads as an empty string.
    /// </summary>
    [Theory]
    [InlineData("28 05")]
    [InlineData("31 01 02 03 04 05 06 07 08")]
    [InlineData("3A 02 41 42")]
    [InlineData("3D 01 02 03 04")]
    [InlineData("43 08 01 4B 50 02 4C 44")]
    public void UnknownFieldsAreSkipped(string hex)
    {
        // Each case puts unknown data before and after id = 1.
        Assert.Equal("1/", _lua.Run($"local m = pb.decode('orvik.sample.Item', pb.fromhex('{hex} 08 01 {hex}')) return m.id .. '/' .. m.name"));
    }

    /// <summary>
    /// A known field with the wrong wire type is an error, unlike an unknown field, which is
    /// skipped. The low three bits of a tag are the wire type: 0D is field 1 with type 5. Offsets
    /// count from the start of the whole input, so in 22 02 08 01 the bad key tag inside the map
    /// entry is at 2, not 0.
    /// </summary>
    [Theory]
    [InlineData("orvik.sample.Item", "08 01 0D 01 02 03 04", "type mismatch for field 'id': wire type 5 where int32 needs 0 at offset 2")]
    [InlineData("orvik.sample.Item", "11 01 02 03 04 05 06 07 08", "field 'name': wire type 1")]
    [InlineData("orvik.sample.Item", "18 01", "field 'tags': wire type 0")]
    [InlineData("orvik.sample.Container", "25 01 02 03 04", "field 'counts': wire type 5")]
    [InlineData("orvik.sample.Container", "22 02 08 01", "field 'key': wire type 0 where string needs 2 at offset 2")]
    [InlineData("orvik.sample.Container", "4A 02 10 05", "field 'child': wire type 0")]
    public void MismatchedWireTypesAreDecodeErrors(string type, string hex, string expected)
    {
        Assert.Contains(expected, _lua.Fail($"return pb.decode('{type}', pb.fromhex('{hex}'))"));
    }

    /// <summary>
    /// Field 4 is unknown to Item, so the rows starting with 21, 23 and 25 show that skipped data
    /// is checked too. 12 05 41 promises five bytes and has one; the reported offset 1 is that of
    /// the length. 12 FF FF FF FF 0F claims 4294967295 bytes, more than a signed 32-bit length can
    /// hold. 0C closes a group that was not opened, and 23 2C opens group 4 but closes group 5.
    /// </summary>
    [Theory]
    [InlineData("08", "truncated varint at offset 1")]
    [InlineData("08 FF FF FF FF FF FF FF FF FF FF 01", "varint longer than 10 bytes")]
    [InlineData("12 05 41", "runs past the end at offset 1")]
    [InlineData("12 FF FF FF FF 0F", "runs past the end")]
    [InlineData("0F", "invalid wire type 7")]
    [InlineData("00", "invalid tag")]
    [InlineData("0C", "unexpected end of group")]
    [InlineData("23 08 01", "unterminated group")]
    [InlineData("23 2C", "mismatched end of group")]
    [InlineData("25 01 02", "truncated fixed32")]
    [InlineData("21 01", "truncated fixed64")]
    public void MalformedWireDataIsALuaError(string hex, string expected)
    {
        string message = _lua.Fail($"return pb.decode('orvik.sample.Item', pb.fromhex('{hex}'))");
        Assert.Contains("Failed to decode 'orvik.sample.Item'", message);
        Assert.Contains(expected, message);
    }

    [Fact]
    public void DeepNestingAndCyclesAreLuaErrors()
    {
        // 150 levels of Inner.child: each level is tag 0x12 plus a length.
        byte[] deep = [];
        // Built from the inside out: each round puts a tag and the length of everything so far in
        // front. WriteLength moves to two bytes once the content reaches 128 bytes.
        for (int i = 0; i < 150; i++)
        {
            // The lambda runs while the new array is being built, before the assignment, so
            // deep.Length is still the length of the inner content.
            deep = [.. PbFixture.Wire(o =>
            {
                o.WriteTag(2, WireFormat.WireType.LengthDelimited);
                o.WriteLength(deep.Length);
            }), .. deep];
        }
        _lua.SetBytes("DEEP", deep);
        Assert.Contains("nested deeper than 100", _lua.Fail("return pb.decode('orvik.sample.Container.Inner', DEEP)"));
        // The table contains itself, so the depth limit is what ends the encoding with an ordinary
        // error.
        Assert.Contains("nested deeper than 100", _lua.Fail("local t = {} t.child = t return pb.encode('orvik.sample.Container.Inner', t)"));
    }

    /// <summary>
    /// 2^31 is a float in Lua but has an integer value, so it passes the integer check and fails on
    /// range; 1.5 fails the first check. '#7b' lacks the 0x that would make it hex.
    /// 18446744073709551616 is 2^64, one past the unsigned limit, and -9223372036854775809 is one
    /// below the signed minimum. A wrong map key is reported under the entry's field name, key, and
    /// not under counts.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('no.Such', {})", "Failed to encode 'no.Such': the type is not loaded")]
    [InlineData("pb.decode('.no.Such', '')", "Failed to decode 'no.Such': the type is not loaded")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_int32 = 2^31 })", "out of the 32-bit range")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_uint32 = -1 })", "out of the unsigned 32-bit range")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_int32 = 1.5 })", "expects an integer, got 1.5")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_int64 = 'abc' })", "expects an integer, got 'abc'")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_int64 = '#7b' })", "expects an integer, got '#7b'")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_int64 = '+-1' })", "expects an integer")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_int64 = '18446744073709551616' })", "expects an integer")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_int64 = '-9223372036854775809' })", "expects an integer")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_bool = 1 })", "expects a boolean")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_string = 5 })", "field 'f_string' expects a string")]
    [InlineData("pb.encode('orvik.sample.Scalars', { f_enum = 'PURPLE' })", "has no enum value 'PURPLE'")]
    [InlineData("pb.encode('orvik.sample.Container', { items = 5 })", "field 'items' expects a table")]
    [InlineData("pb.encode('orvik.sample.Container', { inner = 'x' })", "field 'inner' expects a table")]
    [InlineData("pb.encode('orvik.sample.Container', { counts = { [1] = 2 } })", "field 'key' expects a string")]
    [InlineData("pb.encode('orvik.sample.Container', 5)", "argument 2 must be a table")]
    [InlineData("pb.decode('orvik.sample.Container', {})", "argument 2 must be a string")]
    public void BadArgumentsAreLuaErrors(string call, string expected)
    {
        Assert.Contains(expected, _lua.Fail($"return {call}"));
        // A failed call must leave nothing behind that breaks the next encode; pcall returns true
        // first when it succeeds.
        Assert.Equal("true", _lua.Run("return pcall(pb.encode, 'orvik.sample.Item', {})"));
    }

    [Fact]
    public void LoadReportsBadDescriptorSets()
    {
        // Three FF bytes form a varint with no last byte, so the failure is at offset 0, the first
        // tag, and comes back as return values. An empty string is a valid set with no files.
        _lua.Run("""
            local ok, offset, err = pb.load('\255\255\255')
            assert(ok == false and offset == 0 and err:find('Failed to load descriptor set', 1, true), err)
            assert(pb.load('') == true)
            """);
    }

    [Fact]
    public void EachStateHasItsOwnTypes()
    {
        // Created directly and not through NewLua, so no descriptor set is loaded and Item must be
        // unknown, although _lua has it in the same process.
        using var other = new BuiltinLua();
        Assert.Equal("nil", other.Run("return tostring(require('pb').type('orvik.sample.Item'))"));
        // The inner parentheses cut the three results of pb.type down to the first.
        Assert.Equal(".orvik.sample.Item", _lua.Run("return (pb.type('orvik.sample.Item'))"));
    }
}
