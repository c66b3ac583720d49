using BenchmarkDotNet.Attributes;
using DotNetty.Buffers;
using DotNetty.Codecs;
using DotNetty.Transport.Channels.Embedded;
using Orvik.Engine;

namespace Orvik.Bench.Net;

/// <summary>
/// Inbound reassembly of frames of 16 B to 64 KB split at random read boundaries: the session's reassembly
/// and delivery to the main thread beside a general-purpose length-field frame decoder on the same bytes.
/// </summary>
[MemoryDiagnoser]
public class FrameDecodeBench
{
    private readonly List<(int Offset, int Length)> _chunks = [];
    private byte[] _stream = [];
    private int _frames;
    private GameEngine _engine = null!;
    private TcpClient _client = null!;
    private EmbeddedChannel _channel = null!;

    [Params(16, 1024, 65536)]
    public int MaxFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var bytes = new MemoryStream();
        while (bytes.Length < 4 << 20)
        {
            // Log-uniform body sizes between 16 B and MaxFrame (frame length includes the 11-byte header).
            var size = MaxFrame <= 16 ? 5 : (int)Math.Exp(random.NextDouble() * (Math.Log(MaxFrame - 11) - Math.Log(5)) + Math.Log(5));
            var frame = PlainFrame.Create(size, msgid: 1);
            random.NextBytes(frame.AsSpan(11));
            bytes.Write(frame);
            _frames++;
        }
        _stream = bytes.ToArray();
        for (var offset = 0; offset < _stream.Length;)
        {
            var n = Math.Min(random.Next(1, 0xFFFF), _stream.Length - offset);
            _chunks.Add((offset, n));
            offset += n;
        }

        MainThreadDispatcher.ResetForTests();
        _engine = new GameEngine(new EngineOptions { BuildRenderModel = false });
        new SceneObject("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        _client = new TcpClient();
        _channel = new EmbeddedChannel(new LengthFieldBasedFrameDecoder(ByteOrder.BigEndian, 1 << 24, 0, 4, 0, 0, true));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _channel.CloseAsync().Wait();
        _engine.Dispose();
        MainThreadDispatcher.ResetForTests();
    }

    /// <summary>Frames per operation, for converting to messages per second.</summary>
    public int Frames => _frames;

    [Benchmark(Baseline = true)]
    public int LengthFieldFrameDecoder()
    {
        var n = 0;
        foreach (var (offset, length) in _chunks)
        {
            _channel.WriteInbound(Unpooled.WrappedBuffer(_stream, offset, length));
            IByteBuffer? frame;
            while ((frame = _channel.ReadInbound<IByteBuffer>()) != null)
            {
                n++;
                frame.Release();
            }
        }
        return n;
    }

    [Benchmark]
    public int SessionReassembly()
    {
        foreach (var (offset, length) in _chunks)
        {
            _client.ProcessMsg(_stream, offset, length);
            MainThreadDispatcher.Drain();
        }
        return _frames;
    }
}
