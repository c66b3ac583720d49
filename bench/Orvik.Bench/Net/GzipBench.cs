/*
 * Measures ZipUtil's gzip compression, decompression and the two in sequence on generated text.
 * Setup prepares the plain and the compressed bytes for each Size, so Decompress times no
 * compression.
 */
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Orvik.Bench.Net;

/// <summary>Gzip round trip of a typical compressed server message (protobuf-like text records).</summary>
[MemoryDiagnoser]
public class GzipBench
{
    private byte[] _plain = [];
    private byte[] _zipped = [];

    [Params(4 * 1024, 256 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        var random = new Random(1);
        // The last record may run past Size, so the text is cut to exactly Size characters, which
        // are as many bytes because it is all ASCII.
        while (text.Length < Size)
            text.Append("player ").Append(random.Next(100000)).Append(" scored ").Append(random.Next(1000)).Append(" points;\n");
        _plain = Encoding.UTF8.GetBytes(text.ToString(0, Size));
        _zipped = ZipUtil.GZipBytes(_plain);
    }

    [Benchmark]
    public byte[] Compress() => ZipUtil.GZipBytes(_plain);

    [Benchmark]
    public byte[] Decompress() => ZipUtil.UnGZipBytes(_zipped);

    [Benchmark]
    public byte[] RoundTrip() => ZipUtil.UnGZipBytes(ZipUtil.GZipBytes(_plain));
}
