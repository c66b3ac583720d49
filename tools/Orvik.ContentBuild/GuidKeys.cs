namespace Orvik.ContentBuild;

/// <summary>The GUIDs one build hands out: each names exactly one asset.</summary>
internal sealed class GuidKeys(string gameFolder)
{
    private readonly Dictionary<string, string> _owners = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Returns <paramref name="guid"/> after checking no other asset of the build has it.</summary>
    public string Claim(string guid, string assetPath)
    {
        if (!_owners.TryAdd(guid, assetPath) && _owners[guid] != assetPath)
        {
            throw new InvalidDataException(
                $"Failed to build content of '{gameFolder}': '{_owners[guid]}' and '{assetPath}' have the same GUID '{guid}'.");
        }
        return guid;
    }
}
