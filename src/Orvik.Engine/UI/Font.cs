namespace Orvik.Engine.UI;

/// <summary>
/// A font for UI text: its metrics (all layout needs) and, for a window, the bytes of its face to rasterise.
/// </summary>
[Serializable] // copies of a text share its (immutable) font
public sealed class Font
{
    private Font(string name, IFontMetrics metrics, byte[]? faceData, string? sourcePath)
    {
        Name = name;
        Metrics = metrics;
        FaceData = faceData;
        SourcePath = sourcePath;
    }

    public string Name { get; }

    public IFontMetrics Metrics { get; }

    /// <summary>A single-face font file (the first face of a collection); null for the built-in box font.</summary>
    public byte[]? FaceData { get; }

    public string? SourcePath { get; }

    /// <summary>True for the built-in box font used when no font file could be found.</summary>
    public bool IsFallback => FaceData is null;

    /// <summary>Loads a TrueType/OpenType file or the first face of a collection.</summary>
    public static Font FromFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return FromBytes(Path.GetFileNameWithoutExtension(path), bytes, path);
    }

    /// <summary>Reads font bytes; throws <see cref="FontException"/> naming the font when they are not a usable font.</summary>
    public static Font FromBytes(string name, byte[] data, string? sourcePath = null)
    {
        string subject = sourcePath ?? name;
        var metrics = TrueTypeFont.Parse(data, subject);
        return new Font(name, metrics, TrueTypeFont.ExtractFirstFace(data, subject), sourcePath);
    }

    internal static Font CreateFallback() => new("Fallback", FallbackFontMetrics.Instance, null, null);

    public override string ToString() => Name;
}
