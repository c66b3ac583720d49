namespace Orvik.Engine;

/// <summary>
/// The process-wide list of image decoders, PNG built in. A backend adds more (the desktop adds JPEG);
/// the most recently registered decoder that recognises the bytes wins.
/// </summary>
public static class ImageDecoders
{
    private static readonly Lock Gate = new();
    private static IImageDecoder[] s_decoders = [new PngDecoder()];

    public static IReadOnlyList<IImageDecoder> All => s_decoders;

    public static void Register(IImageDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        lock (Gate)
        {
            if (!s_decoders.Contains(decoder))
            {
                s_decoders = [decoder, .. s_decoders];
            }
        }
    }

    public static bool CanDecode(ReadOnlySpan<byte> data) => Find(data) is not null;

    public static DecodedImage Decode(ReadOnlySpan<byte> data, string name = "image")
    {
        IImageDecoder decoder = Find(data)
            ?? throw new InvalidDataException($"Failed to decode image '{name}': the format is not recognised.");
        return decoder.Decode(data, name);
    }

    private static IImageDecoder? Find(ReadOnlySpan<byte> data)
    {
        foreach (IImageDecoder d in s_decoders)
        {
            if (d.CanDecode(data))
            {
                return d;
            }
        }
        return null;
    }
}
