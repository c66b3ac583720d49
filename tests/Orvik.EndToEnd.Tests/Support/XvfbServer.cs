using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Orvik.EndToEnd.Tests.Support;

/// <summary>A private virtual X server on a display number nobody else uses; stopped on dispose.</summary>
public sealed partial class XvfbServer : IDisposable
{
    private readonly Process _process;

    private XvfbServer(Process process, int display)
    {
        _process = process;
        Display = $":{display}";
    }

    /// <summary>The value for DISPLAY, such as ":117".</summary>
    public string Display { get; }

    /// <summary>A program on PATH (Xvfb unless told otherwise), or null when it is not installed.</summary>
    public static string? FindProgram(string name = "Xvfb")
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>Starts Xvfb and waits until it accepts clients; throws with the server's own words when it cannot.</summary>
    public static XvfbServer Start(int width = 1280, int height = 720, params string[] extraArguments)
    {
        var program = FindProgram() ?? throw new InvalidOperationException("Failed to start Xvfb: it is not installed.");
        // The server picks a free display itself (several test runs may share the machine) and, once it accepts
        // clients, writes the number to the descriptor given with -displayfd: here its standard output.
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }.Concat(extraArguments))
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        var stderr = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(line.Result, out var display))
            return new XvfbServer(process, display);
        Stop(process);
        lock (stderr)
            throw new InvalidOperationException("Failed to start Xvfb: " + stderr.ToString().Trim());
    }

    /// <summary>Runs an X client such as xdotool on this display and returns its standard output.</summary>
    public string RunClient(string program, params string[] args)
    {
        var info = new ProcessStartInfo(FindProgram(program) ?? program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = Display;
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    public void Dispose() => Stop(_process);

    private static void Stop(Process process)
    {
        try
        {
            // Asked politely, the server removes its socket and lock file; killed, it would leave them behind.
            if (!process.HasExited && (SendSignal(process.Id, SigTerm) != 0 || !process.WaitForExit(5000)))
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);
}
