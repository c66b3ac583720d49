/*
 * Maps region names to rectangles of one texture, for attachments to look up by name. Create takes
 * rectangles from code and Parse takes them from JSON; both check each rectangle against the
 * texture before the private constructor runs, so a finished atlas holds only regions that lie
 * inside its image. Parse validates the whole document first, then loads the image, then checks
 * the rectangles, because their bounds depend on the texture's size. Format failures carry the
 * atlas name and a JSON-style path to the place.
 */
using System.Text.Json;

namespace Orvik.Engine.Skeletal;

/// <summary>
/// Named regions of one texture that skeleton attachments draw with. An ".atlas" file (docs/skeletal.md) names its
/// image by address and each region's rectangle; the content system loads it as this asset.
/// </summary>
public sealed class SkeletonAtlas : EngineObject
{
    /// <summary>
    /// 1,048,576 bytes, checked before the input is copied or parsed.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;
    public const int MaxRegions = 4096;

    private readonly Dictionary<string, AtlasRegion> _regions;

    private SkeletonAtlas(string name, string image, Texture texture, Dictionary<string, AtlasRegion> regions)
    {
        Name = name;
        Image = image;
        Texture = texture;
        _regions = regions;
    }

    /// <summary>The address of the texture, as the file gives it.</summary>
    public string Image { get; }
    public Texture Texture { get; }
    public IReadOnlyCollection<AtlasRegion> Regions => _regions.Values;

    /// <summary>
    /// Null for an unknown name; SkeletonDrawing.BindRegions turns that into an exception. Names
    /// match by ordinal comparison, so case matters.
    /// </summary>
    public AtlasRegion? FindRegion(string name) => _regions.GetValueOrDefault(name);

    /// <summary>An atlas made in code: regions by name and rectangle in pixels from the bottom-left.</summary>
    public static SkeletonAtlas Create(string name, Texture texture, IEnumerable<(string Name, Rect Rect)> regions)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var map = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        foreach (var (regionName, rect) in regions)
        {
            if (Outside(rect, texture))
            {
                throw new SkeletonFormatException(Fail(name, "$.regions." + regionName, Outside(rect, texture, regionName)));
            }
            // The indexer lets a repeated name replace the earlier region instead of throwing.
            map[regionName] = new AtlasRegion(regionName, texture, rect);
        }
        // There is no file address here, so Image receives the texture's name.
        return new SkeletonAtlas(name, texture.Name, texture, map);
    }

    /// <summary>
    /// Reads an ".atlas" file; <paramref name="loadImage"/> gives the texture for the file's image address (null when
    /// there is none). Anything malformed, and a region outside its texture, is a <see cref="SkeletonFormatException"/>.
    /// </summary>
    public static SkeletonAtlas Parse(ReadOnlySpan<byte> utf8, string name, Func<string, Texture?> loadImage)
    {
        ArgumentNullException.ThrowIfNull(loadImage);
        if (utf8.Length > MaxFileBytes)
        {
            throw Error(name, "$", $"the file has {utf8.Length} bytes, more than {MaxFileBytes}");
        }
        JsonDocument doc;
        try
        {
            // JsonDocument keeps reading from the memory it is given and cannot hold a span, hence
            // the array copy.
            doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw Error(name, "$", "it is not JSON (" + e.Message + ")");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Error(name, "$", "the top level is not an object");
            }
            // Unknown keys are rejected, so a misspelt optional or extra entry is reported at its
            // path rather than ignored.
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is not "image" and not "regions")
                {
                    throw Error(name, "$." + p.Name, "unknown key");
                }
            }
            if (!root.TryGetProperty("image", out var imageElement) || imageElement.ValueKind != JsonValueKind.String
                || imageElement.GetString() is not { Length: > 0 } image)
            {
                throw Error(name, "$.image", "the image's address is missing");
            }
            if (!root.TryGetProperty("regions", out var regions) || regions.ValueKind != JsonValueKind.Object)
            {
                throw Error(name, "$.regions", "an object of regions is missing");
            }
            // Rectangles are collected before the image is requested, so a malformed region fails
            // without loading a texture.
            var rects = new List<(string, Rect)>();
            foreach (var r in regions.EnumerateObject())
            {
                string at = "$.regions." + r.Name;
                // Tested before adding: region 4096 is accepted and the next one throws. Repeated
                // names count separately here.
                if (rects.Count >= MaxRegions)
                {
                    throw Error(name, at, $"more than {MaxRegions} regions");
                }
                // Checks that all four values fit an int, so a value such as 1.5 is refused here
                // and GetInt32 below cannot throw.
                if (r.Value.ValueKind != JsonValueKind.Array || r.Value.GetArrayLength() != 4
                    || r.Value.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out _)))
                {
                    throw Error(name, at, "a region is [x, y, width, height] in whole pixels");
                }
                var v = r.Value.EnumerateArray().Select(x => x.GetInt32()).ToArray();
                rects.Add((r.Name, new Rect(v[0], v[1], v[2], v[3])));
            }
            Texture texture;
            try
            {
                // A null result throws a SkeletonFormatException, which the filter below lets
                // through unchanged; other exceptions from the loader are wrapped with the image
                // address and their message.
                texture = loadImage(image) ?? throw Error(name, "$.image", $"there is no image '{image}'");
            }
            catch (Exception e) when (e is not SkeletonFormatException)
            {
                throw Error(name, "$.image", $"the image '{image}' does not load ({e.Message})");
            }
            var map = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
            foreach (var (regionName, rect) in rects)
            {
                if (Outside(rect, texture))
                {
                    throw Error(name, "$.regions." + regionName, Outside(rect, texture, regionName));
                }
                // JSON may repeat a property name; the last rectangle wins, though each one has to
                // pass the bounds check.
                map[regionName] = new AtlasRegion(regionName, texture, rect);
            }
            return new SkeletonAtlas(name, image, texture, map);
        }
    }

    /// <summary>
    /// Touching the far edge is allowed: in a 64-pixel-wide texture, x 32 with width 32 is inside
    /// and width 33 is outside. Zero or negative sizes count as outside. Negating the whole test
    /// also makes any comparison that fails because of NaN count as outside.
    /// </summary>
    private static bool Outside(Rect r, Texture t) =>
        !(r.Width > 0 && r.Height > 0 && r.X >= 0 && r.Y >= 0 && r.XMax <= t.Width && r.YMax <= t.Height);

    private static string Outside(Rect r, Texture t, string region) =>
        $"region '{region}' ({r.X}, {r.Y}, {r.Width} × {r.Height}) is not inside the {t.Width} × {t.Height} image";

    private static string Fail(string file, string at, string reason) => $"Failed to read the atlas '{file}' at {at}: {reason}.";

    private static SkeletonFormatException Error(string file, string at, string reason) => new(Fail(file, at, reason));
}
