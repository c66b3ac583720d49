namespace Orvik.Engine;

/// <summary>Turns encoded image bytes into pixels. Decoders must be safe to call from any thread.</summary>
public interface IImageDecoder
{
    string Name { get; }

    /// <summary>True when the leading bytes are this decoder's format.</summary>
    bool CanDecode(ReadOnlySpan<byte> header);

    /// <summary>Decodes; throws <see cref="InvalidDataException"/> naming <paramref name="name"/> on bad data.</summary>
    DecodedImage Decode(ReadOnlySpan<byte> data, string name);
}
