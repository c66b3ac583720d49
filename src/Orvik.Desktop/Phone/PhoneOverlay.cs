/*
 * Paints the simulated phone's hardware over a finished frame, using only the values passed in and
 * keeping no state between calls. Draw walks the profile's cutouts, turns each device side into
 * the screen side it is on now, and hands it to the notch or corner routine. The keyboard comes
 * last, so it covers any cutout along the bottom. Coordinates are window pixels with y down, so
 * the frame must already be drawn and drawing still open.
 */
using System.Numerics;
using Raylib_cs;

namespace Orvik.Desktop;

/// <summary>Draws the simulated phone over the frame: black notches and rounded corners, and the on-screen keyboard while it is up.</summary>
public static class PhoneOverlay
{
    private static readonly Color Cutout = Color.Black;
    private static readonly Color KeyboardBack = new(38, 40, 46, 255);
    private static readonly Color Key = new(86, 90, 100, 255);

    /// <summary>Call after the frame is drawn, in window pixels (y down).</summary>
    public static void Draw(PhoneProfile profile, int width, int height, float keyboardHeight)
    {
        foreach (var cutout in profile.Cutouts)
        {
            // Cutouts are stored by device side, so the lookup is repeated on each draw and
            // follows a rotation: in LandscapeLeft the device's top is the screen's left.
            var side = profile.ScreenSide(cutout.DeviceSide);
            if (cutout.Kind == PhoneCutoutKind.Notch)
                DrawNotch(side, cutout.Pixels, width, height);
            else
                DrawCorners(side, cutout.Pixels, width, height);
        }
        if (keyboardHeight > 0)
            DrawKeyboard(width, height, (int)keyboardHeight);
    }

    private static void DrawNotch(PhoneSide side, int depth, int width, int height)
    {
        var along = side is PhoneSide.Top or PhoneSide.Bottom ? width : height;
        // The notch takes 35% of its side, centred: on a side of 1000 pixels it is 350 long and
        // starts at 325.
        var length = along * 0.35f;
        var start = (along - length) / 2;
        var rect = side switch
        {
            PhoneSide.Top => new Rectangle(start, 0, length, depth),
            PhoneSide.Bottom => new Rectangle(start, height - depth, length, depth),
            PhoneSide.Left => new Rectangle(0, start, depth, length),
            _ => new Rectangle(width - depth, start, depth, length),
        };
        Raylib.DrawRectangleRounded(rect, 0.6f, 8, Cutout);
        // The side that meets the screen edge stays square.
        var edge = side switch
        {
            PhoneSide.Top => new Rectangle(start, 0, length, depth / 2f),
            PhoneSide.Bottom => new Rectangle(start, height - depth / 2f, length, depth / 2f),
            PhoneSide.Left => new Rectangle(0, start, depth / 2f, length),
            _ => new Rectangle(width - depth / 2f, start, depth / 2f, length),
        };
        Raylib.DrawRectangleRec(edge, Cutout);
    }

    private static void DrawCorners(PhoneSide side, int radius, int width, int height)
    {
        // The two corners at the ends of the side, each the region between a quarter circle and the corner.
        (Vector2 Corner, Vector2 Centre, float Angle)[] corners = side switch
        {
            PhoneSide.Top => [(new(0, 0), new(radius, radius), 180), (new(width, 0), new(width - radius, radius), 270)],
            PhoneSide.Bottom => [(new(0, height), new(radius, height - radius), 90), (new(width, height), new(width - radius, height - radius), 0)],
            PhoneSide.Left => [(new(0, 0), new(radius, radius), 180), (new(0, height), new(radius, height - radius), 90)],
            _ => [(new(width, 0), new(width - radius, radius), 270), (new(width, height), new(width - radius, height - radius), 0)],
        };
        // The ring's outer radius must pass the screen corner, which lies about 1.414 radii from
        // the centre; 1.5 covers it, and the excess falls off screen. Angles run clockwise from
        // the right because y points down, so 180 to 270 is the top left.
        foreach (var (_, centre, angle) in corners)
            Raylib.DrawRing(centre, radius, radius * 1.5f, angle, angle + 90, 16, Cutout);
    }

    private static void DrawKeyboard(int width, int height, int keyboardHeight)
    {
        var top = height - keyboardHeight;
        Raylib.DrawRectangle(0, top, width, keyboardHeight, KeyboardBack);
        const int rows = 4;
        const int gap = 6;
        // Five gaps surround four rows: a height of 230 leaves (230 - 30) / 4 = 50 per row. At 38
        // or less only the background is drawn.
        var rowHeight = (keyboardHeight - gap * (rows + 1)) / (float)rows;
        if (rowHeight <= 2)
            return;
        for (var row = 0; row < rows; row++)
        {
            // Rows hold 10, 9, 8 and 1 keys; the last is a single bar half the screen wide.
            var keys = row == rows - 1 ? 1 : 10 - row;
            var rowWidth = row == rows - 1 ? width * 0.5f : width - 2 * gap - row * width * 0.05f;
            var keyWidth = (rowWidth - gap * (keys - 1)) / keys;
            var x = (width - rowWidth) / 2;
            var y = top + gap + row * (rowHeight + gap);
            for (var k = 0; k < keys; k++)
                Raylib.DrawRectangleRounded(new Rectangle(x + k * (keyWidth + gap), y, keyWidth, rowHeight), 0.25f, 4, Key);
        }
    }
}
