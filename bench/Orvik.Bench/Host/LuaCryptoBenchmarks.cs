/*
 * Builds the text and its encoded form once in Setup, so the timed methods do nothing but encode
 * or decode.
 */
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Orvik.Bench.Host;

/// <summary>Unscrambling a 1 MB script beside plain UTF-8 encoding of the same text (the floor).</summary>
[MemoryDiagnoser]
public class LuaCryptoBenchmarks
{
    public const int Size = 1 << 20;

    private string _plain = "";
    private string _scrambled = "";

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder(Size);
        var line = "local value = require('ui.main.panel') -- caf\u00e9 \n";
        while (sb.Length < Size)
            sb.Append(line);
        // Cuts the overshoot of the last line to get exactly Size characters. The accented letter
        // takes two UTF-8 bytes, so 21,845 whole lines give 1,070,421 bytes.
        _plain = sb.ToString(0, Size);
        _scrambled = LuaCrypto.Encode(_plain);
    }

    [Benchmark(Baseline = true, Description = "UTF-8 encode 1 MB")]
    public byte[] Utf8Floor() => Encoding.UTF8.GetBytes(_plain);

    [Benchmark(Description = "LuaCrypto.Decode 1 MB")]
    public byte[]? Decode() => LuaCrypto.Decode(_scrambled);
}
