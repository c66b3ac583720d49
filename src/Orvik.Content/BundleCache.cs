using System.Text.RegularExpressions;

namespace Orvik.Content;

/// <summary>
/// Downloaded bundles on disk, one file per bundle name and hash. Names come from catalogs, so only a safe subset
/// of them ever becomes part of a path; everything else is replaced by its digest.
/// </summary>
public sealed partial class BundleCache
{
    public BundleCache(string root) => Root = root;

    public string Root { get; }

    public string PathFor(string bundleName, string hash) =>
        Path.Combine(Root, SafeName(bundleName), SafeHash(hash) + ".bundle");

    public bool Contains(string bundleName, string hash) =>
        IsHash(hash) && File.Exists(PathFor(bundleName, hash));

    /// <summary>Moves a verified file into the cache, replacing an older copy of the same name and hash.</summary>
    public string Store(string bundleName, string hash, string verifiedFile)
    {
        var path = PathFor(bundleName, hash);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Move(verifiedFile, path, overwrite: true);
        return path;
    }

    /// <summary>Deletes every cached bundle; false when something could not be deleted.</summary>
    public bool Clear()
    {
        try
        {
            if (Directory.Exists(Root))
            {
                Directory.Delete(Root, recursive: true);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Warning($"Failed to clear the bundle cache '{Root}': {e.Message}");
            return false;
        }
    }

    public static bool IsHash(string hash) => HashPattern().IsMatch(hash);

    internal static string SafeName(string name) =>
        NamePattern().IsMatch(name) && name is not "." and not ".." ? name : "b_" + ContentHash.Sha256Hex(name)[..32];

    private static string SafeHash(string hash) => IsHash(hash) ? hash.ToLowerInvariant() : ContentHash.Sha256Hex(hash);

    [GeneratedRegex("^[A-Za-z0-9._-]{1,100}$")]
    private static partial Regex NamePattern();

    [GeneratedRegex("^[0-9a-fA-F]{64}$")]
    private static partial Regex HashPattern();
}
