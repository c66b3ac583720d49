/*
 * Finds rich-text tags in a string and decides which of them take effect. Scan first cuts out each
 * stretch between angle brackets and has TryParse turn it into a record with a kind and value. It
 * then pairs openers with closers, using one stack per kind, and marks the pairs accepted. Text
 * that fails to parse leaves no record, while an unpaired tag keeps its record with Accepted
 * false.
 */
using System.Globalization;

namespace Orvik.Engine.UI;

/// <summary>One rich-text tag found in a string: its span, kind and parsed value.</summary>
internal struct RichTextTag
{
    /// <summary>
    /// Bold to size double as indexes into Scan's open array, so that array needs at least four
    /// lists; quads skip the pairing. Bold is 0, so Kind means something only after TryParse
    /// returns true.
    /// </summary>
    public const int KindBold = 0;
    public const int KindItalic = 1;
    public const int KindColor = 2;
    public const int KindSize = 3;
    public const int KindQuad = 4;

    /// <summary>
    /// Start is the index of '&lt;' and End is one past '&gt;': in "a&lt;b&gt;" they are 1 and 4.
    /// </summary>
    public int Start;
    public int End;
    public int Kind;
    public bool IsClose;
    public bool Accepted;
    public Color32 Color;
    /// <summary>
    /// Above zero on a size opener; on a quad it stays 0 when no valid size attribute was given.
    /// </summary>
    public float Size;
    public float Width;

    /// <summary>
    /// Values use the layout of an eight-digit hex colour, alpha in the low byte, so names and hex
    /// codes share one conversion.
    /// </summary>
    private static readonly Dictionary<string, uint> ColorNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00ffffff, ["black"] = 0x000000ff, ["blue"] = 0x0000ffff, ["brown"] = 0xa52a2aff,
        ["cyan"] = 0x00ffffff, ["darkblue"] = 0x0000a0ff, ["fuchsia"] = 0xff00ffff, ["green"] = 0x008000ff,
        ["grey"] = 0x808080ff, ["gray"] = 0x808080ff, ["lightblue"] = 0xadd8e6ff, ["lime"] = 0x00ff00ff,
        ["magenta"] = 0xff00ffff, ["maroon"] = 0x800000ff, ["navy"] = 0x000080ff, ["olive"] = 0x808000ff,
        ["orange"] = 0xffa500ff, ["purple"] = 0x800080ff, ["red"] = 0xff0000ff, ["silver"] = 0xc0c0c0ff,
        ["teal"] = 0x008080ff, ["white"] = 0xffffffff, ["yellow"] = 0xffff00ff,
    };

    /// <summary>
    /// Finds every well-formed tag and accepts those that open and close in pairs (quads stand alone).
    /// Tags with a bad value and tags without a partner stay unaccepted and are shown as text.
    /// </summary>
    public static void Scan(string text, List<RichTextTag> tags, List<int>[] open)
    {
        tags.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<')
            {
                continue;
            }

            int close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                // With no '>' left, no later '<' can be closed either, so the search can stop.
                break;
            }

            // A failed parse skips only one character, so a tag inside the rejected stretch is
            // still found: in "<<b>" the first '<' gives the body "<b" and fails, then the second
            // gives "b".
            if (TryParse(text.AsSpan(i + 1, close - i - 1), out var tag))
            {
                tag.Start = i;
                tag.End = close + 1;
                tags.Add(tag);
                i = close;
            }
        }

        // open: per kind, the openers still waiting for a closer (indexes into tags).
        foreach (var stack in open)
        {
            stack.Clear();
        }

        for (int t = 0; t < tags.Count; t++)
        {
            var tag = tags[t];
            if (tag.Kind == KindQuad)
            {
                tag.Accepted = true;
                tags[t] = tag;
                continue;
            }

            // Separate stacks let kinds overlap: in "<b><i></b></i>" all four tags are accepted. A
            // closer takes the latest waiting opener of its kind; with none waiting it stays
            // unaccepted.
            var stack = open[tag.Kind];
            if (!tag.IsClose)
            {
                stack.Add(t);
            }
            else if (stack.Count > 0)
            {
                int opener = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                var o = tags[opener];
                o.Accepted = true;
                tags[opener] = o;
                tag.Accepted = true;
                tags[t] = tag;
            }
        }
    }

    private static bool TryParse(ReadOnlySpan<char> body, out RichTextTag tag)
    {
        tag = default;
        if (body.Length == 0)
        {
            return false;
        }

        if (body[0] == '/')
        {
            tag.IsClose = true;
            var name = body[1..];
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = KindBold; return true; }
            if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag.Kind = KindItalic; return true; }
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag.Kind = KindColor; return true; }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { tag.Kind = KindSize; return true; }
            return false;
        }

        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = KindBold; return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag.Kind = KindItalic; return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = KindColor;
            return TryParseColor(Unquote(body[6..]), out tag.Color);
        }

        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = KindSize;
            return TryParseNumber(Unquote(body[5..]), out tag.Size) && tag.Size > 0;
        }

        // The whitespace test rejects a bare "quad" and longer words that merely begin with it.
        if (body.StartsWith("quad", StringComparison.OrdinalIgnoreCase) && body.Length > 4 && char.IsWhiteSpace(body[4]))
        {
            tag.Kind = KindQuad;
            tag.Width = 1;
            ParseQuadAttributes(body[4..], ref tag);
            return true;
        }

        return false;
    }

    private static void ParseQuadAttributes(ReadOnlySpan<char> rest, ref RichTextTag tag)
    {
        // Splitting on '/' drops the slash of a self-closing quad. Quotes are removed only
        // afterwards, so a quoted value cannot hold a space.
        foreach (var range in rest.SplitAny(" \t/"))
        {
            var part = rest[range];
            int eq = part.IndexOf('=');
            // Skips empty pieces between adjacent separators (-1) and pieces with no key before
            // the '=' (0).
            if (eq <= 0)
            {
                continue;
            }

            var key = part[..eq];
            var value = Unquote(part[(eq + 1)..]);
            if (key.Equals("size", StringComparison.OrdinalIgnoreCase) && TryParseNumber(value, out float size))
            {
                tag.Size = size;
            }
            else if (key.Equals("width", StringComparison.OrdinalIgnoreCase) && TryParseNumber(value, out float width))
            {
                tag.Width = width;
            }
        }
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    private static bool TryParseNumber(ReadOnlySpan<char> value, out float number)
    {
        number = 0;
        // Signs, exponents and words such as NaN stop here; a second decimal point passes this
        // loop but fails in float.TryParse.
        foreach (char c in value)
        {
            if (!char.IsAsciiDigit(c) && c != '.')
            {
                return false;
            }
        }

        return value.Length > 0 && float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number);
    }

    internal static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                // Six digits carry no alpha, so they move up one byte and become opaque: ff0000
                // turns into ff0000ff.
                rgba = (rgba << 8) | 0xff;
            }

            color = UIColors.FromRgba(rgba);
            return true;
        }

        var lookup = ColorNames.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(value, out uint named))
        {
            color = UIColors.FromRgba(named);
            return true;
        }

        return false;
    }
}
