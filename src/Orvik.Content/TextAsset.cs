/*
 * Wraps a byte array without copying it, and decodes the text on first use, then keeps that
 * string.
 */
using System.Text;

namespace Orvik.Content;

/// <summary>A text or binary asset: the bytes as stored, and their UTF-8 text.</summary>
public sealed class TextAsset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes => _bytes;

    public string Text => _text ??= DecodeText(_bytes);

    public override string ToString() => Text;

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        // The UTF-8 preamble is three bytes long; left in, it would decode to an invisible U+FEFF
        // at the start of the text.
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }
}
