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
            double d = (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-300, 300));
            long n = random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(0, 63);
            string text = new(Enumerable.Range(0, random.Next(0, 12)).Select(_ => (char)random.Next(1, 0x2FF)).ToArray());
            lua.Append(CultureInfo.InvariantCulture, $"{d:R}, {n}, \"{string.Concat(Encoding.UTF8.GetBytes(text).Select(b => $"\\{b}"))}\",");
        }
        _lua.Run($$"""
            local values = (function() {{lua}}} end)()
            local back = json.decode(json.encode(values))
            assert(#back == #values)
            for i = 1, #values do
              assert(back[i] == values[i], i)
              -- Integral floats within 64 bits are written as integers, as the module's public form does.
              local v = values[i]
              local integral = math.type(v) == 'float' and v == math.floor(v) and v >= -2^63 and v < 2^63
              assert(integral or math.type(back[i]) == math.type(v), i)
            end
            """);
    }

    [Fact]
    public void PbIntegersMatchTheReferenceWriterAcrossTheRange()
    {
        var random = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            long value = random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(0, 64);
            int small = (int)(value >> 32);
            byte[] expected = PbFixture.Wire(o =>
            {
                if (value != 0)
                {
                    o.WriteTag(3, WireFormat.WireType.Varint);
                    o.WriteInt64(value);
                    o.WriteTag(6, WireFormat.WireType.Fixed64);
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
