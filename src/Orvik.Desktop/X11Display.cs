using System.Runtime.InteropServices;

namespace Orvik.Desktop;

/// <summary>
/// Checks that an X server answers before the window is opened: the native window layer crashes the process
/// (instead of failing) when it cannot reach one.
/// </summary>
internal static partial class X11Display
{
    /// <summary>Null when the display in DISPLAY can be opened (or the platform is not X11), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "DISPLAY is not set (run under an X server, or use --headless)";
        try
        {
            var display = XOpenDisplay(name);
            if (display == 0)
                return $"the X display '{name}' cannot be opened";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
