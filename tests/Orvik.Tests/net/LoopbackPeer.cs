using System.Net;
using System.Net.Sockets;
using Orvik.DemoServer;

namespace Orvik.Tests.Net;

/// <summary>A loopback server that accepts one session and lets the test write raw bytes and read frames.</summary>
internal sealed class LoopbackPeer : IDisposable
{
    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private Socket? _accepted;
    private NetworkStream? _stream;

    public LoopbackPeer()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(8);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndPoint!).Port;

    public long Sent { get; private set; }

    public NetworkStream Stream => _stream ?? throw new InvalidOperationException("No session accepted yet.");

    public void Accept()
    {
        _accepted = _listener.Accept();
        _accepted.NoDelay = true;
        _stream = new NetworkStream(_accepted, ownsSocket: true);
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        Stream.Write(bytes);
        Sent += bytes.Length;
    }

    /// <summary>Writes the bytes and waits until the client has received them, so reads split exactly here.</summary>
    public void WriteSplit(TcpClient client, ReadOnlySpan<byte> bytes)
    {
        Write(bytes);
        var expected = Sent;
        NetHarness.WaitFor(() => client.BytesReceived >= expected, $"the client to receive {expected} bytes");
    }

    public Frame ReadFrame()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        return Frame.ReadAsync(Stream, 1 << 20, cts.Token).GetAwaiter().GetResult() ?? throw new EndOfStreamException();
    }

    /// <summary>True once the client has closed its side (a read returns 0 or fails).</summary>
    public bool ReadsEndOfStream()
    {
        try
        {
            Stream.ReadTimeout = 20_000;
            return Stream.Read(new byte[64]) == 0;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void CloseSession() => _stream?.Dispose();

    public static byte[] FrameBytes(ushort msgId, byte[] body, ushort index = 0, bool zipped = false) =>
        new Frame(msgId, index, zipped, 0, body).Encode();

    public void Dispose()
    {
        _stream?.Dispose();
        _listener.Dispose();
    }
}
