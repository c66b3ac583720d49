/*
 * Tests pb.slice, which reads protobuf wire bytes through a moving cursor and nested views, and
 * pb.unsafe, which decodes or slices memory given as an address and a length. Each test gets its
 * own Lua state, and the constructor stores both modules in globals that later chunks use.
 * Successful scripts check themselves with Lua assert, while failing calls go through Fail, whose
 * text is searched for the expected message.
 */
using System.Runtime.InteropServices;

namespace Orvik.Lua.Tests.Builtins;

public sealed class PbSliceTests : IDisposable
{
    private readonly BuiltinLua _lua = PbFixture.NewLua();

    public PbSliceTests() => _lua.Run("slice = require 'pb.slice'; unsafe = require 'pb.unsafe'");

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void HandParsesAMessageWithNestedViews()
    {
        // A tag is the field number shifted left by three, plus the wire type: 8 for id, 18 for
        // name, 26 for tags. #s counts unread bytes. The message takes 3 + 4 + 3 = 10 bytes, since
        // 150 needs a two-byte varint. enter consumes the length prefix and narrows the view to
        // 'x'; leave puts the outer cursor after it, so '@' reports 11.
        _lua.Run("""
            local bytes = pb.encode('orvik.sample.Item', { id = 150, name = 'ab', tags = {'x'} })
            local s = slice.new(bytes)
            assert(#s == #bytes)
            local tag, id = s:unpack('vv')
            assert(tag == (1 << 3) and id == 150)
            local tag2, name = s:unpack('vs')
            assert(tag2 == (2 << 3 | 2) and name == 'ab')
            assert(s:unpack('v') == (3 << 3 | 2))
            s:enter()
            assert(s:level() == 2 and #s == 1 and s:unpack('c', 1) == 'x')
            assert(#s == 0)
            assert(s:leave() == s and s:level() == 1 and #s == 0)
            assert(s:unpack('@') == #bytes + 1)
            """);
    }

    /// <summary>
    /// Lua escapes are decimal and fixed-width values are little-endian, so 0, 0, 192, 63 is
    /// 0x3FC00000, or 1.5f. Zigzag maps 3 to (3 &gt;&gt; 1) ^ -1 = -2. With '*@' the argument 2
    /// moves the cursor, which '@' then reports; with '+c' the cursor skips 2 bytes and reads 1,
    /// giving 'c'.
    /// </summary>
    [Theory]
    [InlineData("'\\1\\0\\0\\0'", "d", "1")]
    [InlineData("'\\255\\255\\255\\255'", "y", "-1")]
    [InlineData("'\\255\\255\\255\\255'", "x", "4294967295")]
    [InlineData("'\\0\\0\\192\\63'", "f", "1.5")]
    [InlineData("'\\0\\0\\0\\0\\0\\0\\248\\63'", "F", "1.5")]
    [InlineData("'\\1\\0\\0\\0\\0\\0\\0\\128'", "q", "-9223372036854775807")]
    [InlineData("'\\3'", "j", "-2")]
    [InlineData("'\\3'", "J", "-2")]
    [InlineData("'\\1'", "b", "true")]
    [InlineData("'\\255\\255\\255\\255\\15'", "u", "4294967295")]
    [InlineData("'\\255\\255\\255\\255\\255\\255\\255\\255\\255\\1'", "i", "-1")]
    [InlineData("'\\255\\255\\255\\255\\255\\255\\255\\255\\255\\1'", "I", "-1")]
    [InlineData("'abc'", "*@", "2", "2")]
    [InlineData("'abc'", "+c", "c", "2, 1")]
    public void UnpackFormats(string data, string format, string expected, string? args = null)
    {
        // The comma belongs to the optional part, because Lua rejects a call with a trailing
        // comma.
        string extra = args == null ? "" : ", " + args;
        Assert.Equal(expected, _lua.Run($"return slice.new({data}):unpack('{format}'{extra})"));
    }

    /// <summary>
    /// Byte 128 has its continuation bit set but nothing follows, so the varint ends early at
    /// position 2. A prefix of 5 with two bytes left must fail both when read as a string and when
    /// entered.
    /// </summary>
    [Theory]
    [InlineData("slice.new('\\128'):unpack('v')", "truncated varint at position 2")]
    [InlineData("slice.new('\\1\\2'):unpack('d')", "truncated fixed32")]
    [InlineData("slice.new('\\5ab'):unpack('s')", "runs past the end")]
    [InlineData("slice.new('\\5ab'):enter()", "Failed to enter slice")]
    [InlineData("slice.new('abc'):unpack('c', 4)", "not enough bytes")]
    [InlineData("slice.new('abc'):unpack('*', 9)", "outside the slice")]
    [InlineData("slice.new('abc'):unpack('z')", "unknown format 'z'")]
    [InlineData("slice.new('abc').unpack({}, 'v')", "must be a slice")]
    public void TruncatedOrWrongUseIsALuaError(string call, string expected)
    {
        Assert.Contains(expected, _lua.Fail($"return {call}"));
    }

    [Fact]
    public void RangesAndLevels()
    {
        // Bounds are one-based and inclusive: 3 to -3 keeps '234567'. enter(2, 3) counts from the
        // start of that view, giving '34', although '23' was already read. It leaves the outer
        // cursor alone, so after leave the unread rest is '4567', and result(2, 3) counts from
        // there, giving '56'.
        _lua.Run("""
            local s = slice.new('0123456789', 3, -3)
            assert(#s == 6 and s:unpack('c', 2) == '23')
            s:enter(2, 3)
            assert(s:unpack('c', 2) == '34')
            assert(s:level() == 2)
            local pos, i, j = s:level(2)
            assert(pos == 4 and i == 2 and j == 3)
            assert(select(2, s:level(1)) == 1 and s:level(3) == nil)
            assert(s:leave() and s:result() == '4567' and s:result(2, 3) == '56')
            assert(tostring(s):find('pb.slice', 1, true))
            """);
    }

    [Fact]
    public void UnsafeDecodesHostMemoryWithoutAString()
    {
        byte[] wire = _lua.RunBytes("return pb.encode('orvik.sample.Item', { id = 7, name = 'pooled', tags = {'a', 'b'} })");
        IntPtr memory = Marshal.AllocHGlobal(wire.Length + 16);
        try
        {
            Marshal.Copy(wire, 0, memory + 16, wire.Length);
            _lua.State.PushLightUserData(memory + 16);
            _lua.State.SetGlobal("PTR");
            _lua.State.PushInteger((memory + 16).ToInt64());
            _lua.State.SetGlobal("ADDRESS");
            // PTR and ADDRESS hold the same location as light userdata and as an integer. The
            // second decode fills the table it is given, so 'a' and 'b' land after the existing
            // 'z'. A length of 0 is a valid empty message, giving id 0.
            _lua.Run($$"""
                local m = unsafe.decode('orvik.sample.Item', PTR, {{wire.Length}})
                assert(m.id == 7 and m.name == 'pooled' and m.tags[2] == 'b')
                local again = unsafe.decode('.orvik.sample.Item', ADDRESS, {{wire.Length}}, { tags = {'z'} })
                assert(again.tags[1] == 'z' and again.tags[3] == 'b')
                assert(unsafe.decode('orvik.sample.Item', PTR, 0).id == 0)
                local s = unsafe.slice(PTR, {{wire.Length}})
                assert(select(2, s:unpack('vv')) == 7)
                local p, n = unsafe.touserdata('abc')
                assert(type(p) == 'userdata' and n == 3)
                """);
            // Dropping the final byte leaves the last tag's length prefix promising a byte that is
            // not there.
            Assert.Contains("runs past the end", _lua.Fail($"return unsafe.decode('orvik.sample.Item', PTR, {wire.Length - 1})"));
            Assert.Contains("the address is null", _lua.Fail("return unsafe.decode('orvik.sample.Item', 0, 4)"));
            Assert.Contains("must be a length", _lua.Fail("return unsafe.decode('orvik.sample.Item', PTR, -1)"));
            Assert.Contains("must be an address", _lua.Fail("return unsafe.slice('x', 1)"));
        }
        finally
        {
            // Lua holds just the raw address, so the block must outlive the last call that reads
            // through it; finally frees it even when an assertion fails.
            Marshal.FreeHGlobal(memory);
        }
    }
}
