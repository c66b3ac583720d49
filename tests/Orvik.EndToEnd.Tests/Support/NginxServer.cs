/*
 * Runs one nginx process for a test and hands back its address once the port answers. Start looks
 * up the program, asks it which temporary paths it supports, writes a configuration into the given
 * folder, launches nginx and polls until a connection succeeds. The returned object owns the
 * process, so the caller has to dispose it to end nginx; the folder and its files stay on disk.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Orvik.EndToEnd.Tests.Support;

/// <summary>
/// A plain static web server for a test: nginx run as the current user with everything (configuration, pid file,
/// logs, temporary files) inside a temporary folder, listening on a free loopback port, stopped on dispose.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly Process _process;

    private NginxServer(Process process, int port)
    {
        _process = process;
        BaseUri = new Uri($"http://127.0.0.1:{port}/");
    }

    /// <summary>The server's address, ending in a slash.</summary>
    public Uri BaseUri { get; }

    /// <summary>The nginx program, or null when it is not installed.</summary>
    public static string? FindProgram() =>
        new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
        ?? XvfbServer.FindProgram("nginx");

    /// <summary>Serves <paramref name="root"/>; <paramref name="folder"/> takes the server's own files.</summary>
    public static NginxServer Start(string root, string folder)
    {
        var nginx = FindProgram() ?? throw new InvalidOperationException("Failed to start nginx: it is not installed.");
        Directory.CreateDirectory(folder);
        var port = FreePort();
        // Each supported kind gets its own directory and one configuration line: "proxy" becomes
        // "proxy_temp_path <folder>/proxy;". Only kinds the program was built with may appear,
        // because nginx refuses to start on a directive it does not know.
        var temps = string.Concat(TempPathKinds(nginx).Select(k =>
        {
            Directory.CreateDirectory(Path.Combine(folder, k));
            return $"    {k}_temp_path {Path.Combine(folder, k)};\n";
        }));
        var conf = Path.Combine(folder, "nginx.conf");
        // With daemon and master_process off, nginx stays the very process that Process.Start
        // returned, so HasExited and Kill act on the server itself. In this $$ string only double
        // braces insert values; single ones are nginx's own.
        File.WriteAllText(conf, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{Path.Combine(folder, "nginx.pid")}};
            error_log {{Path.Combine(folder, "error.log")}} warn;
            events { worker_connections 64; }
            http {
                access_log off;
            {{temps}}
                types { application/json json; text/plain hash txt; application/octet-stream bundle; }
                default_type text/plain;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
            }
            """);
        var info = new ProcessStartInfo(nginx)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // The -e option covers messages nginx logs before it has read error_log from the
        // configuration.
        foreach (var a in (string[])["-p", folder, "-c", conf, "-e", Path.Combine(folder, "error.log")])
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // Created before nginx is ready because Accepts takes the port from BaseUri.
        var server = new NginxServer(process, port);
        // Waiting for the port is a start-up guard, not a speed check.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!server.Accepts())
        {
            // An early exit, for example over a rejected configuration, ends the wait at once
            // instead of after 30 seconds.
            if (process.HasExited || DateTime.UtcNow > deadline)
            {
                var log = File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : "";
                server.Dispose();
                throw new InvalidOperationException($"Failed to start nginx on port {port}: {process.StandardError.ReadToEnd()}{log}");
            }
            Thread.Sleep(50);
        }
        return server;
    }

    /// <summary>
    /// A completed TCP connection counts as ready; no HTTP request is sent. A refused one only
    /// means "not yet".
    /// </summary>
    private bool Accepts()
    {
        try
        {
            using var client = new System.Net.Sockets.TcpClient();
            client.Connect(IPAddress.Loopback, BaseUri.Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The temporary-file kinds this build of nginx has ("client_body", "proxy", …), read from <c>nginx -V</c>.</summary>
    private static IEnumerable<string> TempPathKinds(string nginx)
    {
        // nginx prints its build options to standard error, so both streams are searched.
        var info = new ProcessStartInfo(nginx, "-V") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        using var p = Process.Start(info)!;
        var text = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var (flag, kind) in new[] { ("body", "client_body"), ("proxy", "proxy"), ("fastcgi", "fastcgi"), ("uwsgi", "uwsgi"), ("scgi", "scgi") })
        {
            // The client body kind is spelled differently in the build option, hence the special
            // case; "scgi" simply gives "--http-scgi-temp-path".
            var option = flag == "body" ? "--http-client-body-temp-path" : $"--http-{flag}-temp-path";
            if (text.Contains(option, StringComparison.Ordinal))
                yield return kind;
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose the port. The listener must stop before returning,
    /// or nginx could not bind the same number.
    /// </summary>
    internal static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill does not wait, so this makes sure nginx has ended before Dispose returns.
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
