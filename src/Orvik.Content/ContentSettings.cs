/*
 * Reads and writes the settings JSON with the catalog's serializer options, and lets a parsed
 * object out only when its catalog list exists and each entry has a path.
 */
using System.Text.Json;

namespace Orvik.Content;

/// <summary>The settings file shipped with the program: which catalogs to load at start.</summary>
public sealed class ContentSettings
{
    /// <summary>The file's name inside the built-in resources folder.</summary>
    public const string FileName = "content_settings.json";

    public List<ContentSettingsCatalog> Catalogs { get; set; } = new();

    public static ContentSettings Parse(ReadOnlySpan<byte> json, string source)
    {
        ContentSettings? s;
        try
        {
            s = JsonSerializer.Deserialize<ContentSettings>(json, ContentCatalogData.JsonOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            throw new InvalidDataException($"Failed to read content settings '{source}': not valid JSON ({e.Message}).", e);
        }
        // The first test covers both the JSON literal null and an explicit null list. An empty
        // list passes, and so does a missing one, which keeps the initializer's empty list. Remote
        // is not checked, being optional.
        if (s?.Catalogs is null || s.Catalogs.Exists(c => c is null || string.IsNullOrEmpty(c.Path)))
        {
            throw new InvalidDataException($"Failed to read content settings '{source}': every catalog needs a path.");
        }
        return s;
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, ContentCatalogData.JsonOptions);
}
