using System.Diagnostics;
using Raylib_cs;

namespace Orvik.Desktop;

/// <summary>
/// Opens a hidden window in a child process before the real one is opened. The native window layer ends the
/// process (a crash, not an error) on some displays it cannot use, such as an X server without OpenGL; in a child
/// that crash is only an exit code, and the program fails with one line instead.
/// </summary>
public static class WindowProbe
{
    /// <summary>The argument that makes the program run <see cref="RunInChild"/> and nothing else.</summary>
    public const string Argument = "--window-probe";

    private const int ProbeOk = 0;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>In the child: opens and closes a hidden window; the exit code says whether it opened.</summary>
    public static int RunInChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(16, 16, "probe");
        var ready = Raylib.IsWindowReady();
        if (ready)
            Raylib.CloseWindow();
        return ready ? ProbeOk : 1;
    }

    /// <summary>Null when a window opens on this display, else why not, in a few words.</summary>
    public static string? Problem()
    {
        var start = ChildStart();
        if (start is null)
            return null; // not started from a program file: no way to probe, the window is opened directly
        try
        {
            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(Limit))
            {
                child.Kill();
                return $"the display did not open a test window within {Limit.TotalSeconds:0} s";
            }
            child.WaitForExit();
            if (child.ExitCode == ProbeOk)
                return null;
            var said = Reason(output.Result + "\n" + errors.Result);
            var how = child.ExitCode > 128 ? $"the window layer crashed (signal {child.ExitCode - 128})" : "the window layer failed";
            return said is null ? how : $"{how}: {said}";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The window layer's own last error description, if it printed one.</summary>
    private static string? Reason(string text)
    {
        const string marker = "Description: ";
        string? last = null;
        foreach (var line in text.Split('\n'))
        {
            var i = line.IndexOf(marker, StringComparison.Ordinal);
            if (i >= 0)
                last = line[(i + marker.Length)..].Trim();
        }
        return last;
    }

    /// <summary>This program again, with the probe argument: through the dotnet host when it runs one.</summary>
    private static ProcessStartInfo? ChildStart()
    {
        var host = Environment.ProcessPath;
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        if (string.IsNullOrEmpty(host))
            return null;
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrEmpty(entry))
                return null;
            info.ArgumentList.Add(entry);
        }
        info.ArgumentList.Add(Argument);
        return info;
    }
}
