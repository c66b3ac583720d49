/*
 * Pushes generated values through the JSON and protobuf codecs as seen from Lua, and asserts
 * inside the Lua chunks so that a failed assertion surfaces through Run. xUnit builds a new
 * instance for each test, so each gets its own Lua state with json set as a global. The pb global
 * and the orvik.sample.Scalars message are not set up here and have to come from PbFixture. The
 * random sources are seeded with constants, so a failing value comes back on the next run.
 */
using System.Globalization;
using System.Text;
using Google.Protobuf;

namespace Orvik.Lua.Tests.Builtins;

/// <summary>Many generated values through both codecs, against the reference encoders where there is one.</summary>
public sealed class CodecRoundTripTests : IDisposable
{
    private readonly BuiltinLua _lua = PbFixture.NewLua();

    public CodecRoundTripTests() => _lua.Run("json = require 'rapidjson'");

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void JsonNumbersAndStringsSurviveARoundTrip()
    {
        var random = new Random(7);
        var lua = new StringBuilder("return {");
        for (int i = 0; i < 300; i++)
        {
            // The exponent runs from -300 to 299, so the product stays finite; infinity has no
            // JSON form and would fail the encode.
            double d = (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-300, 300));
            // The arithmetic shift by 0 to 62 bits keeps the sign and spreads the magnitudes;
            // unshifted values would nearly all have 18 or 19 digits.
            long n = random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(0, 63);
            // Characters 1 to 0x2FE leave out NUL and surrogates, and give one or two UTF-8 bytes
            // each.
            string text = new(Enumerable.Range(0, random.Next(0, 12)).Select(_ => (char)random.Next(1, 0x2FF)).ToArray());
            // Each byte becomes a decimal Lua escape, so é is \195\169. A backslash or the closing
            // quote follows each escape, so a short one such as \1 cannot swallow a digit.
            lua.Append(CultureInfo.InvariantCulture, $"{d:R}, {n}, \"{string.Concat(Encoding.UTF8.GetBytes(text).Select(b => $"\\{b}"))}\",");
        }
        // Lua holds 1990 == 1990.0 to be true, so the value check passes for both number types and
        // only math.type can tell them apart.
        _lua.Run($$"""
            local values = (function() {{lua}}} end)()
            local back = json.decode(json.encode(values))
            assert(#back == #values)
            for i = 1, #values do
              assert(back[i] == values[i], i)
              -- Integral floats within 64 bits are written as integers (1990.0 as 1990).
              local v = values[i]
              local integral = math.type(v) == 'float' and v == math.floor(v) and v >= -2^63 and v < 2^63
              assert(integral or math.type(back[i]) == math.type(v), i)
            end
            """);
    }

    /// <summary>
    /// Each round replaces, inserts or deletes one to three bytes of the seed. Tables cannot be
    /// compared with ==, so the check compares sorted text after a second round trip. The final
    /// count keeps the test from passing when decode refuses nearly everything.
    /// </summary>
    [Fact]
    public void JsonDecodeAndEncodeAgreeOnMutatedInputs()
    {
        // Whatever decode accepts, encode writes back to the same value; whatever it refuses is a message.
        _lua.Run("""
            math.randomseed(5)
            local seed = '{"a":[1,-2.5e3,"x\\u00e9\\ud83d\\ude00",true,null,{}],"b":"\xc3\xa9","c":1e308,"d":[[0.5]]}'
            local alphabet = {'0', '9', 'e', 'E', '-', '+', '.', '\\', '"', 'u', 'd', '8', 'c', '[', ']', '{', '}',
              ',', ':', ' ', '\xff', '\xc3', '\xed', '\xa0', '\x80', '\0'}
            local accepted = 0
            for i = 1, 5000 do
              local s = seed
              for k = 1, math.random(1, 3) do
                local p, c, op = math.random(1, #s), alphabet[math.random(#alphabet)], math.random(3)
                if op == 1 then s = s:sub(1, p - 1) .. c .. s:sub(p + 1)
                elseif op == 2 then s = s:sub(1, p - 1) .. c .. s:sub(p)
                else s = s:sub(1, p - 1) .. s:sub(p + 1) end
              end
              local v, err = json.decode(s)
              if v == nil then
                assert(type(err) == 'string' and err:find('Failed to decode JSON: ', 1, true) == 1, s)
              else
                accepted = accepted + 1
                local text, e2 = json.encode(v, {sort_keys = true})
                assert(text, tostring(e2) .. ' for ' .. s)
                assert(json.encode(json.decode(text), {sort_keys = true}) == text, s)
              end
            end
            assert(accepted > 200, accepted)
            """);
    }

    [Fact]
    public void PbIntegersMatchTheReferenceWriterAcrossTheRange()
    {
        var random = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            // A shift of 63 leaves only 0 or -1, so zero values do turn up and exercise the
            // omitted fields.
            long value = random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(0, 64);
            int small = (int)(value >> 32);
            // The comparison is byte for byte, so fields are written in ascending number and zeros
            // are left out, as the encoder must do.
            byte[] expected = PbFixture.Wire(o =>
            {
                if (value != 0)
                {
                    o.WriteTag(3, WireFormat.WireType.Varint);
                    o.WriteInt64(value);
                    o.WriteTag(6, WireFormat.WireType.Fixed64);
                    // The cast keeps the bits: -1 goes out as eight 0xFF bytes and must come back
                    // to Lua as -1.
                    o.WriteFixed64((ulong)value);
                }
                if (small != 0)
                {
                    o.WriteTag(15, WireFormat.WireType.Fixed32);
                    o.WriteSFixed32(small);
                    o.WriteTag(17, WireFormat.WireType.Varint);
                    o.WriteSInt32(small);
                }
                if (value != 0)
                {
                    o.WriteTag(18, WireFormat.WireType.Varint);
                    o.WriteSInt64(value);
                }
            });
            string fields = $"f_int64 = {value}, f_fixed64 = {value}, f_sfixed32 = {small}, f_sint32 = {small}, f_sint64 = {value}";
            _lua.SetBytes("EXPECTED", expected);
            // Zero fields are not on the wire, so the loop does not check what decode gives for
            // them.
            _lua.Run($$"""
                local m = { {{fields}} }
                local bytes = pb.encode('orvik.sample.Scalars', m)
                assert(bytes == EXPECTED, pb.tohex(bytes) .. ' ~= ' .. pb.tohex(EXPECTED))
                local back = pb.decode('orvik.sample.Scalars', bytes)
                for k, v in pairs(m) do assert(v == 0 or back[k] == v, k) end
                """);
        }
    }
}
