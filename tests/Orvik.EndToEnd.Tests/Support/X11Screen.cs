using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests.Support;

/// <summary>Reads what an X window shows at this moment, so a test can wait until something has been drawn.</summary>
public static unsafe partial class X11Screen
{
    private const int ZPixmap = 2;

    // Offset of red_mask in XImage, 64-bit layout; green_mask and blue_mask follow.
    private const int RedMaskOffset = 56;

    // Xlib keeps one error handler per process; the swap below must not interleave.
    private static readonly Lock s_errorHandlerLock = new();

    /// <summary>
    /// The colour at (<paramref name="x"/>, <paramref name="y"/>) from the window's top-left corner, or null while
    /// the window cannot be read (not mapped yet, or gone).
    /// </summary>
    public static Color32? GetPixel(string display, ulong window, int x, int y) =>
        Capture(display, window, x, y, 1, 1) is { } pixels ? pixels[0] : null;

    /// <summary>
    /// The pixels of a part of the window, row by row from its top-left corner, or null while the window cannot be
    /// read (not mapped yet, or gone).
    /// </summary>
    public static Color32[]? Capture(string display, ulong window, int x, int y, int width, int height)
    {
        var d = XOpenDisplay(display);
        if (d == 0)
            throw new InvalidOperationException($"Failed to open X display '{display}'.");
        lock (s_errorHandlerLock)
        {
            // The default handler ends the process; a window that is not viewable yet is expected here.
            var previous = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&IgnoreError);
            try
            {
                var image = XGetImage(d, (nuint)window, x, y, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
                if (image == 0)
                    return null;
                try
                {
                    var masks = (nuint*)((byte*)image + RedMaskOffset);
                    var pixels = new Color32[width * height];
                    for (var j = 0; j < height; j++)
                    {
                        for (var i = 0; i < width; i++)
                        {
                            var p = XGetPixel(image, i, j);
                            pixels[j * width + i] = new Color32(Channel(p, masks[0]), Channel(p, masks[1]), Channel(p, masks[2]), 255);
                        }
                    }
                    return pixels;
                }
                finally
                {
                    _ = XDestroyImage(image);
                }
            }
            finally
            {
                _ = XSync(d, 0);
                _ = XSetErrorHandler(previous);
                _ = XCloseDisplay(d);
            }
        }
    }

    private static byte Channel(nuint pixel, nuint mask)
    {
        if (mask == 0)
            return 0;
        var value = (ulong)(pixel & mask) >> BitOperations.TrailingZeroCount(mask);
        var max = (1UL << BitOperations.PopCount(mask)) - 1;
        return (byte)(value * 255 / max);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XGetPixel(nint image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
