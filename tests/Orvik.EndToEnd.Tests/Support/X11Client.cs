/*
 * Sends a window the client message that stands for a click on its close button, so the program
 * can shut down in its own way rather than be killed. RequestClose uses a display connection of
 * its own, opened and closed within the call, and returns without waiting for the window to go.
 */
using System.Runtime.InteropServices;

namespace Orvik.EndToEnd.Tests.Support;

/// <summary>Does what a window manager's close button does: asks a window to close (WM_DELETE_WINDOW).</summary>
public static unsafe partial class X11Client
{
    private const int ClientMessage = 33;
    private const int XEventSize = 192;

    public static void RequestClose(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        if (d == 0)
            throw new InvalidOperationException($"Failed to open X display '{display}'.");
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent inside the XEvent union, 64-bit layout.
            var e = stackalloc byte[XEventSize];
            // Fields not written below stay zero, including the timestamp after the delete atom,
            // where 0 means CurrentTime.
            new Span<byte>(e, XEventSize).Clear();
            *(int*)e = ClientMessage;
            *(nint*)(e + 24) = d;
            *(nuint*)(e + 32) = (nuint)window;
            *(nuint*)(e + 40) = protocols;
            *(int*)(e + 48) = 32;
            *(nuint*)(e + 56) = delete;
            // An empty event mask delivers the event to the client that created the window.
            if (XSendEvent(d, (nuint)window, 0, 0, e) == 0)
                throw new InvalidOperationException($"Failed to send the close request to window {window}.");
            // XSendEvent only queues the request; flushing pushes it to the server.
            _ = XFlush(d);
        }
        finally
        {
            _ = XCloseDisplay(d);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
