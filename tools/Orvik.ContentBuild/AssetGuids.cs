using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Orvik.ContentBuild;

/// <summary>
/// Stable GUIDs of assets: derived from the asset path, unless the game folder's "guids.json" (asset path → GUID)
/// records another, which is how a moved asset keeps its GUID.
/// </summary>
internal sealed class AssetGuids
{
    public const string FileName = "guids.json";

    private readonly Dictionary<string, string> _recorded;

    private AssetGuids(Dictionary<string, string> recorded) => _recorded = recorded;

    public static AssetGuids Load(string gameFolder)
    {
        var path = Path.Combine(gameFolder, FileName);
        if (!File.Exists(path))
        {
            return new AssetGuids(new Dictionary<string, string>(StringComparer.Ordinal));
        }
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string?>>(File.ReadAllBytes(path))
                ?? new Dictionary<string, string?>();
            var recorded = new Dictionary<string, string>(map.Count, StringComparer.Ordinal);
            foreach (var (asset, guid) in map)
            {
                if (string.IsNullOrWhiteSpace(guid))
                {
                    throw new InvalidDataException($"Failed to read '{path}': the GUID of '{asset}' is empty or null.");
                }
                recorded[asset] = guid;
            }
            return new AssetGuids(recorded);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Failed to read '{path}': not a JSON object of asset path → GUID ({e.Message}).", e);
        }
    }

    public string For(string assetPath) => _recorded.TryGetValue(assetPath, out var g) ? g : Derive(assetPath);

    /// <summary>32 lowercase hex digits from the SHA-256 of the path.</summary>
    public static string Derive(string assetPath) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("asset:" + assetPath)).AsSpan(0, 16));
}
