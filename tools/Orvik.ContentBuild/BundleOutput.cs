namespace Orvik.ContentBuild;

/// <summary>
/// Where a build's bundles go: built-in ones into the bundles folder; remote ones into the remote folder, named by
/// their hash so versions side by side never collide, with a copy in the bundles folder when they also ship.
/// </summary>
internal sealed class BundleOutput(string bundlesFolder, string? remoteFolder, string? remoteLoadPath)
{
    private readonly List<string> _bundles = new();
    private readonly List<string> _builtinFiles = new();
    private readonly List<(string, string, string)> _shipped = new();

    /// <summary>One file per bundle the catalog names (built-in or remote).</summary>
    public IReadOnlyList<string> Bundles => _bundles;

    /// <summary>Every bundle file written into the bundles folder, shipped copies included.</summary>
    public IReadOnlyList<string> BuiltinFiles => _builtinFiles;

    /// <summary>Remote file name, local file name and SHA-256 of each shipped copy.</summary>
    public IReadOnlyList<(string Remote, string Local, string Hash)> Shipped => _shipped;

    /// <summary>Writes one bundle; returns the internal id the catalog gives it and the file its size and hash come from.</summary>
    public (string InternalId, string File) Place(string name, IReadOnlyList<(string Name, byte[] Data)> entries, bool remote,
        bool shipped)
    {
        if (!remote)
        {
            var file = Path.Combine(bundlesFolder, name + ".bundle");
            ContentBuilder.WriteBundle(file, entries);
            _bundles.Add(file);
            _builtinFiles.Add(file);
            return ("{RuntimePath}/" + name + ".bundle", file);
        }
        var temp = Path.Combine(remoteFolder!, name + ".bundle.building");
        Directory.CreateDirectory(remoteFolder!);
        ContentBuilder.WriteBundle(temp, entries);
        var hash = Orvik.Content.ContentHash.Sha256HexOfFile(temp);
        var fileName = name + "_" + hash[..16] + ".bundle";
        var bundleFile = Path.Combine(remoteFolder!, fileName);
        File.Move(temp, bundleFile, overwrite: true);
        _bundles.Add(bundleFile);
        var internalId = remoteLoadPath!.TrimEnd('/') + "/" + fileName;
        if (shipped)
        {
            var dir = new Uri(internalId).AbsolutePath;
            dir = dir[..(dir.LastIndexOf('/') + 1)];
            var local = Path.Combine(bundlesFolder, dir.Trim('/'), fileName);
            Directory.CreateDirectory(Path.GetDirectoryName(local)!);
            File.Copy(bundleFile, local, overwrite: true);
            _builtinFiles.Add(local);
            _shipped.Add((fileName, fileName, hash));
        }
        return (internalId, bundleFile);
    }
}
