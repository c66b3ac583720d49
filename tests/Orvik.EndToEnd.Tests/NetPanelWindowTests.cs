using System.Buffers.Binary;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Orvik.DemoServer;
using Orvik.EndToEnd.Tests.Support;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The network panel in a real window, driven with the mouse and keyboard: what the player types reaches another
/// session of the same servers (started here and named on the command line).
/// </summary>
public sealed class NetPanelWindowTests
{
    // The overlay panel is 920 × 570 at the canvas's reference size; a 960 × 600 window draws it unscaled, with
    // its top-left corner at (20, 15) from the window's top-left.
    private const int PanelLeft = 20;
    private const int PanelTop = 15;

    [XvfbFact("xdotool")]
    public async Task TextTypedIntoThePanelIsBroadcastToOtherSessions()
    {
        await using var servers = await DemoServers.StartAsync();
        using var peer = new System.Net.Sockets.TcpClient();
        await peer.ConnectAsync(servers.TcpEndPoint);
        var stream = peer.GetStream();
        await SendAsync(stream, MsgIds.LoginReq, [0x0A, 3, (byte)'e', (byte)'v', (byte)'e']);

        using var x = XvfbServer.Start();
        var data = Directory.CreateTempSubdirectory("orvik-netwindow-");
        try
        {
            using var player = PlayerProcess.Start(
                ["--net-panel", "--size", "960x600", "--frames", "100000", "--data", data.FullName,
                 "--server", servers.TcpEndPoint.ToString(), "--udp-server", servers.UdpEndPoint.ToString(),
                 "--http-server", servers.HttpBaseUri.ToString()],
                new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
            Assert.True(player.WaitForLine("game started"), "The player did not start: " + player.Error);
            var window = x.RunClient("xdotool", "search", "--sync", "--name", "^Orvik$").Split('\n')[0].Trim();

            void Click(int panelX, int panelY) => x.RunClient("xdotool", "mousemove", "--window", window,
                (PanelLeft + panelX).ToString(CultureInfo.InvariantCulture), (PanelTop + panelY).ToString(CultureInfo.InvariantCulture),
                "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.3");

            // Connect, until the servers see the player's session: the first clicks may come before the panel is up.
            for (var tries = 0; servers.SessionCount < 2; tries++)
            {
                Assert.True(tries < 60, "The panel's Connect button never connected. " + player.Error);
                Click(244, 119);
                x.RunClient("xdotool", "sleep", "0.5");
            }
            Click(347, 119);   // Log in
            Click(400, 161);   // the chat field
            x.RunClient("xdotool", "type", "--delay", "30", "hi from the window");
            x.RunClient("xdotool", "sleep", "0.1", "key", "Return");

            var chat = await ReadUntilAsync(stream, f => f.MsgId == MsgIds.ChatNotify);
            Assert.Contains("hi from the window", Encoding.UTF8.GetString(chat.Body));
            Assert.Contains("player", Encoding.UTF8.GetString(chat.Body));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static async Task SendAsync(NetworkStream stream, ushort msgId, byte[] body)
    {
        var frame = new byte[11 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(frame, (uint)(body.Length + 7));
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(9), msgId);
        body.CopyTo(frame, 11);
        await stream.WriteAsync(frame);
    }

    /// <summary>Reads frames until one matches; the limit only keeps a broken run from hanging the tests.</summary>
    private static async Task<(ushort MsgId, byte[] Body)> ReadUntilAsync(NetworkStream stream, Func<(ushort MsgId, byte[] Body), bool> match)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var header = new byte[11];
        while (true)
        {
            await stream.ReadExactlyAsync(header, limit.Token);
            var body = new byte[BinaryPrimitives.ReadUInt32BigEndian(header) - 7];
            await stream.ReadExactlyAsync(body, limit.Token);
            var frame = (BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(9)), body);
            if (header[6] == 0 && match(frame))
                return frame;
        }
    }
}
