using Raylib_cs;

namespace Orvik.Desktop;

/// <summary>
/// A panel over the game that shows an error report: its text wrapped to the window, with keys to copy it to the
/// clipboard (Ctrl+C) or dismiss it (Ctrl+D), and a reminder of the game's restart key (F5, handled by the game).
/// The overlay knows nothing of Lua: it shows text.
/// </summary>
public sealed class ErrorOverlay
{
    private const int FontSize = 18;
    private const int LineHeight = 21;
    private const int Margin = 16;
    public const string KeysLine = "Ctrl+C copy   Ctrl+D dismiss   F5 restart";

    private readonly List<string> _lines = [];
    private string? _laidOut;
    private int _laidOutWidth;
    private string? _copiedText;

    /// <summary>
    /// Draws <paramref name="text"/> (nothing when null) and reads the overlay's keys; call after the frame is drawn
    /// and before it is presented.
    /// </summary>
    public ErrorOverlayAction Draw(string? text)
    {
        if (text is null)
            return ErrorOverlayAction.None;
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.C))
        {
            Raylib.SetClipboardText(text);
            _copiedText = text;
        }
        var action = ErrorOverlayAction.None;
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.D))
            action = ErrorOverlayAction.Dismiss;

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var inner = Math.Max(40, width - 4 * Margin);
        if (!ReferenceEquals(text, _laidOut) || inner != _laidOutWidth)
        {
            _laidOut = text;
            _laidOutWidth = inner;
            Wrap(text, inner, s => Raylib.MeasureText(s, FontSize), _lines);
        }
        var maxLines = Math.Max(1, (height - 4 * Margin) / LineHeight - 2);
        var shown = Math.Min(_lines.Count, maxLines);
        var panelHeight = (shown + 2) * LineHeight + 2 * Margin;
        Raylib.DrawRectangle(Margin, Margin, width - 2 * Margin, panelHeight, new Color(60, 10, 14, 230));
        Raylib.DrawRectangleLines(Margin, Margin, width - 2 * Margin, panelHeight, new Color(231, 76, 60, 255));
        var y = 2 * Margin;
        for (var i = 0; i < shown; i++, y += LineHeight)
            Raylib.DrawText(_lines[i], 2 * Margin, y, FontSize, i == 0 ? new Color(255, 214, 102, 255) : Color.RayWhite);
        var footer = ReferenceEquals(_copiedText, text) ? KeysLine + "   (copied)" : KeysLine;
        Raylib.DrawText(footer, 2 * Margin, y + LineHeight, FontSize, new Color(200, 200, 200, 255));
        return action;
    }

    /// <summary>A one-line banner across the top of the window ("Paused in the Lua debugger").</summary>
    public static void DrawBanner(string text)
    {
        var width = Raylib.GetScreenWidth();
        Raylib.DrawRectangle(0, 0, width, LineHeight + Margin, new Color(20, 60, 120, 220));
        Raylib.DrawText(text, Margin, Margin / 2, FontSize, Color.RayWhite);
    }

    /// <summary>Splits <paramref name="text"/> into lines no wider than <paramref name="width"/>, breaking at spaces where it can.</summary>
    internal static void Wrap(string text, int width, Func<string, int> measure, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Replace("\t", "  ", StringComparison.Ordinal).Split('\n'))
        {
            var rest = paragraph.TrimEnd('\r');
            if (rest.Length == 0)
            {
                lines.Add("");
                continue;
            }
            while (rest.Length > 0)
            {
                var fit = rest.Length;
                while (fit > 1 && measure(rest[..fit]) > width)
                    fit = Math.Max(1, fit * 3 / 4);
                while (fit < rest.Length && measure(rest[..(fit + 1)]) <= width)
                    fit++;
                if (fit < rest.Length)
                {
                    var space = rest.LastIndexOf(' ', fit - 1, fit);
                    if (space > 0)
                        fit = space + 1;
                }
                lines.Add(rest[..fit].TrimEnd());
                rest = rest[fit..];
            }
        }
    }
}
