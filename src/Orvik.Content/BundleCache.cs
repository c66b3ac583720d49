using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Orvik.Content;

/// <summary>
/// Downloaded bundles on disk, one file per bundle name and hash. Names come from catalogs, so only a safe subset
/// of them ever becomes part of a path; everything else is replaced by its digest. A cached file is checked against
/// its SHA-256 before its first use in a run; the check holds while the file keeps its length and write time.
/// </summary>
public sealed partial class BundleCache
{
    /// <summary>The folder of downloads in progress, below the root.</summary>
    public const string PartialFolderName = ".partial";

    private readonly ConcurrentDictionary<string, (long Length, DateTime Written)> _verified = new(StringComparer.Ordinal);

    public BundleCache(string root) => Root = root;

    public string Root { get; }

    public string PartialFolder => Path.Combine(Root, PartialFolderName);

    public string PathFor(string bundleName, string hash) =>
        Path.Combine(Root, SafeName(bundleName), SafeHash(hash) + ".bundle");

    /// <summary>The file of a partial download of that bundle.</summary>
    public string PartialPathFor(string bundleName, string hash) =>
        Path.Combine(PartialFolder, SafeName(bundleName) + "_" + SafeHash(hash) + ".part");

    public bool Contains(string bundleName, string hash) =>
        IsHash(hash) && File.Exists(PathFor(bundleName, hash));

    /// <summary>True when the cache holds that bundle with <paramref name="size"/> bytes (any size when 0).</summary>
    public bool Contains(string bundleName, string hash, long size)
    {
        if (!IsHash(hash))
        {
            return false;
        }
        var info = new FileInfo(PathFor(bundleName, hash));
        return info.Exists && (size <= 0 || info.Length == size);
    }

    /// <summary>Moves a verified file into the cache, replacing an older copy of the same name and hash.</summary>
    public string Store(string bundleName, string hash, string verifiedFile)
    {
        var path = PathFor(bundleName, hash);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Move(verifiedFile, path, overwrite: true);
        Remember(path);
        return path;
    }

    /// <summary>
    /// Checks the cached copy of a bundle against its SHA-256 (once per run while the file is unchanged). A copy that
    /// fails is deleted, and <paramref name="problem"/> says why; false then, and the bundle must be fetched again.
    /// </summary>
    public bool Verify(string bundleName, string hash, long size, out string? problem)
    {
        problem = null;
        var path = PathFor(bundleName, hash);
        FileInfo? info = null;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"Failed to use cached bundle '{path}': the file does not exist.";
                return false;
            }
            if (_verified.TryGetValue(path, out var seen) && seen == (info.Length, info.LastWriteTimeUtc))
            {
                return true;
            }
            if (size > 0 && info.Length != size)
            {
                problem = $"Failed to use cached bundle '{path}': it has {info.Length} bytes, the catalog records {size}.";
            }
            else if (ContentHash.Sha256HexOfFile(path) is var actual && !string.Equals(actual, hash, StringComparison.OrdinalIgnoreCase))
            {
                problem = $"Failed to use cached bundle '{path}': its SHA-256 is {actual}, the catalog records {hash}.";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Failed to use cached bundle '{path}': {e.Message}";
        }
        if (problem is null)
        {
            _verified[path] = (info!.Length, info.LastWriteTimeUtc);
            return true;
        }
        _verified.TryRemove(path, out _);
        TryDelete(path);
        return false;
    }

    /// <summary>
    /// Deletes the cached bundles and partial downloads whose name and hash no entry of <paramref name="keep"/> names;
    /// returns how many files went.
    /// </summary>
    public int Prune(IEnumerable<(string BundleName, string Hash)> keep)
    {
        if (!Directory.Exists(Root))
        {
            return 0;
        }
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, hash) in keep)
        {
            if (IsHash(hash))
            {
                wanted.Add(PathFor(name, hash));
                wanted.Add(PartialPathFor(name, hash));
            }
        }
        var removed = 0;
        try
        {
            foreach (var f in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
            {
                if (!wanted.Contains(f) && TryDelete(f))
                {
                    _verified.TryRemove(f, out _);
                    removed++;
                }
            }
            foreach (var d in Directory.EnumerateDirectories(Root))
            {
                if (!Directory.EnumerateFileSystemEntries(d).Any())
                {
                    Directory.Delete(d);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Warning($"Failed to prune the bundle cache '{Root}': {e.Message}");
        }
        return removed;
    }

    /// <summary>Deletes every cached bundle; false when something could not be deleted.</summary>
    public bool Clear()
    {
        _verified.Clear();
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

    private void Remember(string path)
    {
        var info = new FileInfo(path);
        _verified[path] = (info.Length, info.LastWriteTimeUtc);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Warning($"Failed to delete '{path}': {e.Message}");
            return false;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,100}$")]
    private static partial Regex NamePattern();

    [GeneratedRegex("^[0-9a-fA-F]{64}$")]
    private static partial Regex HashPattern();
}
