/*
 * Runs the server program as a child process and checks that SIGTERM ends it cleanly. The test
 * learns the endpoints from the first three lines of standard output, which must be read in the
 * order tcp, udp, http. It then holds a TCP session and an HTTP client open, sends the signal,
 * waits for exit code 0 and binds the same ports again to show they were released.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Orvik.Tests.Net;

/// <summary>The standalone server program, run as its own process.</summary>
public sealed partial class DemoServerProgramTests
{
    private const int SIGTERM = 15;

    [LinuxFact]
    public async Task Sigterm_StopsTheServersNormally_AndFreesTheirPorts()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Orvik.DemoServer");
        using var process = Process.Start(new ProcessStartInfo(program, "--free-ports --quiet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            var tcp = await EndPointLine(process, "tcp  ");
            var udp = await EndPointLine(process, "udp  ");
            var http = new Uri((await process.StandardOutput.ReadLineAsync())!["http ".Length..]);

            // An open game session and a kept-alive HTTP connection must not hold the shutdown up.
            using var session = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await session.ConnectAsync(tcp);
            using var web = new HttpClient();
            Assert.NotEmpty(await web.GetStringAsync(new Uri(http, "api/notice")));

            Assert.Equal(0, Kill(process.Id, SIGTERM));
            // If the program has not exited after 20 seconds the wait throws, and the finally
            // block then kills the process.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync(patience.Token);
            Assert.Equal(0, process.ExitCode);
            // The endpoint lines have already been consumed, so this holds just what was printed
            // after them. Reading to the end completes once the exited process has closed its
            // pipes.
            var output = await process.StandardOutput.ReadToEndAsync() + await process.StandardError.ReadToEndAsync();
            Assert.Contains("Stopping.", output);
            Assert.DoesNotContain("shutting down", output);

            using var tcpAgain = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Bind throws if the port is still taken, so these three binds are themselves the
            // check.
            tcpAgain.Bind(tcp);
            using var udpAgain = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            udpAgain.Bind(udp);
            using var httpAgain = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            httpAgain.Bind(new IPEndPoint(IPAddress.Loopback, http.Port));
        }
        finally
        {
            // Reached with a live process when a step above failed; without the kill, the server
            // would outlive the test run.
            if (!process.HasExited)
                process.Kill();
        }
    }

    private static async Task<IPEndPoint> EndPointLine(Process process, string prefix)
    {
        // ReadLineAsync gives null at the end of the stream, which here means the program ended
        // before printing its endpoint. The prefix includes its two spaces, so what is left parses
        // directly as address and port.
        var line = await process.StandardOutput.ReadLineAsync() ?? throw new EndOfStreamException("The server printed nothing.");
        Assert.StartsWith(prefix, line);
        return IPEndPoint.Parse(line[prefix.Length..]);
    }

    /// <summary>
    /// The native call returns 0 on success and -1 on failure, which is why the caller asserts 0.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
