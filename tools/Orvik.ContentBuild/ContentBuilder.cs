/*
 * Build checks the request, then packs the scripts and after them the manifest's groups into one
 * catalog held in memory. For each bundle, BundleOutput.Place writes the file first, then a bundle
 * location is added, then the locations of its assets, which refer to the bundle by its index.
 * Catalog.Locations may therefore only grow at the end: keys and dependencies store positions in
 * it. Once packing is over, stale bundles are removed and the catalog, its hash, the settings and
 * the shipped list are written from the collected results. Entries are sorted and carry a fixed
 * time, so that equal sources give equal bundle hashes.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Orvik.Content;
using Orvik.Engine;
using Orvik.Engine.Skeletal;

namespace Orvik.ContentBuild;

/// <summary>
/// Turns a game folder into the program's content: the Lua sources under "Assets/LuaSrc/" (scrambled unless plain)
/// packed into "luascripts_" bundles, the asset groups of "content.json" packed into their bundles (built in, or
/// remote and perhaps also shipped), a catalog with its hash, the settings file, the shipped-bundle list, and a copy
/// of the game's "BuiltinResources/" files.
/// </summary>
internal sealed class ContentBuilder
{
    public const string ScriptsFolder = "Assets/LuaSrc";
    public const string BuiltinFolder = "BuiltinResources";
    public const string BundlesFolder = "bundles";
    public const string CatalogFileName = "catalog.json";
    public const string ShippedListFileName = "local_asset_bundles.txt";
    public const string ScriptBundlePrefix = "luascripts_";
    public const string LocatorId = "builtin";

    // Fixed entry times keep a bundle's bytes, and so its hash, the same for the same sources.
    private static readonly DateTimeOffset s_entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Throws on invalid bytes instead of replacing them, which ScriptBytes relies on to reject a
    /// script that is not UTF-8.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Stage name, items done, items in the stage.</summary>
    public Action<string, int, int>? Progress { get; init; }

    /// <summary>
    /// The scripts folder and the need for a remote folder are checked before any directory is
    /// created, so those two errors leave the output untouched. The catalog is serialized only
    /// after the last group, because packing keeps adding locations and keys to it.
    /// </summary>
    public BuildResult Build(BuildRequest request)
    {
        // PackGroup appends a separator to this path for its prefix check. With a trailing one
        // left on, the prefix would end in two and no path would match.
        var game = Path.TrimEndingDirectorySeparator(Path.GetFullPath(request.GameFolder));
        var scriptsRoot = Path.Combine(game, ScriptsFolder);
        if (!Directory.Exists(scriptsRoot))
        {
            throw new DirectoryNotFoundException($"Failed to build content of '{game}': it has no '{ScriptsFolder}' folder.");
        }
        var manifest = ContentManifest.Load(game);
        var remoteFolder = request.RemoteFolder is null ? null : Path.GetFullPath(request.RemoteFolder);
        if (manifest.Groups.Exists(g => g.Remote) && remoteFolder is null)
        {
            throw new InvalidDataException($"Failed to build content of '{game}': it has remote groups but no remote folder was given.");
        }
        var outputFolder = Path.GetFullPath(request.OutputFolder);
        var bundlesDir = Path.Combine(outputFolder, BundlesFolder);
        Directory.CreateDirectory(bundlesDir);
        var guids = AssetGuids.Load(game);
        var version = request.Version.ToString(CultureInfo.InvariantCulture);

        var catalog = new ContentCatalogData
        {
            LocatorId = LocatorId,
            BuildVersion = version,
            Providers =
            {
                Provider(typeof(SyncBundleProvider)),
                Provider(typeof(SyncBundledAssetProvider)),
            },
        };
        // With a remote catalog the scripts are remote bundles too, so a later content version can replace them; their
        // copies ship inside the program and stay in use while the catalog records the same hash.
        var remoteScripts = remoteFolder is not null && manifest.Groups.Exists(g => g.Remote);
        // One instance serves the whole build, gathering the bundle lists that the clean-up, the
        // shipped list and the result need.
        var output = new BundleOutput(bundlesDir, remoteFolder, manifest.RemoteLoadPath);
        var keys = new GuidKeys(game);
        var scripts = PackScripts(catalog, scriptsRoot, output, guids, keys, request.Plain, remoteScripts);
        var assets = 0;
        foreach (var group in manifest.Groups)
        {
            assets += PackGroup(catalog, game, group, output, guids, keys);
        }
        // Must follow the last Place, when the list of built-in files is complete. The remote
        // folder is not cleaned, so bundles and catalogs of earlier versions stay there beside the
        // new ones.
        RemoveStaleBundles(bundlesDir, output.BuiltinFiles);

        var catalogPath = Path.Combine(bundlesDir, CatalogFileName);
        var json = catalog.ToJson();
        // Taken over the exact bytes written below. The remote catalog gets the same bytes, so one
        // hash serves both.
        var hash = Encoding.ASCII.GetBytes(ContentHash.Sha256Hex(json));
        WriteAtomically(catalogPath, json);
        WriteAtomically(Path.ChangeExtension(catalogPath, ".hash"), hash);
        string? remoteCatalog = null;
        var settingsCatalog = new ContentSettingsCatalog { Path = "{RuntimePath}/" + CatalogFileName };
        if (remoteFolder is not null && manifest.Groups.Exists(g => g.Remote))
        {
            // Version 2 gives "catalog_2.json" and "catalog_2.hash" in the remote folder. The
            // settings then name that JSON under the load path, whose trailing slashes are trimmed
            // so that exactly one separates the two.
            var name = "catalog_" + version;
            remoteCatalog = Path.Combine(remoteFolder, name + ".json");
            WriteAtomically(remoteCatalog, json);
            WriteAtomically(Path.ChangeExtension(remoteCatalog, ".hash"), hash);
            settingsCatalog.Remote = manifest.RemoteLoadPath!.TrimEnd('/') + "/" + name + ".json";
        }
        var settingsPath = Path.Combine(outputFolder, ContentSettings.FileName);
        WriteAtomically(settingsPath, new ContentSettings { Catalogs = { settingsCatalog } }.ToJson());
        // Written even when nothing ships; the file then holds just the version line.
        WriteShippedList(Path.Combine(outputFolder, ShippedListFileName), version, output.Shipped);
        // Comes after the generated files and overwrites, so a built-in file with the same
        // relative path replaces the generated one.
        CopyBuiltins(Path.Combine(game, BuiltinFolder), outputFolder);
        ProtoCompiler.CompileAll(game, outputFolder);
        return new BuildResult(catalogPath, settingsPath, output.Bundles, scripts) { Assets = assets, RemoteCatalogPath = remoteCatalog };
    }

    /// <summary>Scripts of one top-level folder share a bundle; scripts directly in the folder go to "luascripts_main".</summary>
    internal static string BundleKeyOf(string relative)
    {
        // Expects forward slashes. "ui/menu/a.lua" gives "luascripts_ui", "My-Mods/b.lua" gives
        // "luascripts_my_mods" and "start.lua" gives "luascripts_main". Folders whose names become
        // equal this way, such as "a-b" and "a_b", share one bundle.
        var slash = relative.IndexOf('/');
        var folder = slash < 0 ? "main" : relative[..slash];
        var sb = new StringBuilder(ScriptBundlePrefix, ScriptBundlePrefix.Length + folder.Length);
        foreach (var c in folder.ToLowerInvariant())
        {
            sb.Append(char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '_');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Accepts 1 to 64 ASCII letters, digits, '_' or '-'. Dots and slashes are refused, so an
    /// accepted name stays a single file name part when ".bundle" is appended.
    /// </summary>
    internal static bool IsBundleName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>The catalog's resource type of an asset file, by extension.</summary>
    internal static string ResourceTypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".json" => "ObjectTemplate",
        ".png" => "Sprite",
        ".clip" => "AnimationClip",
        ".skel" => "SkeletonData",
        ".atlas" => "SkeletonAtlas",
        ".ttf" or ".otf" or ".ttc" => "Font",
        ".bytes" or ".bin" or ".pb" => ResourceTypes.BytesName,
        _ => ResourceTypes.TextAssetName,
    };

    /// <summary>
    /// Adds one bundle per key from BundleKeyOf and returns the number of scripts, which is 0, with
    /// no bundle written, for an empty folder.
    /// </summary>
    private int PackScripts(ContentCatalogData catalog, string scriptsRoot, BundleOutput output, AssetGuids guids,
        GuidKeys keys, bool plain, bool remote)
    {
        // File systems list files in differing orders. The ordinal sort fixes the entry order, and
        // with it the bundle's bytes and the location indexes.
        var scripts = Directory.EnumerateFiles(scriptsRoot, "*.lua", SearchOption.AllDirectories)
            .Select(f => (File: f, Relative: ContentPaths.Slashes(Path.GetRelativePath(scriptsRoot, f))))
            .OrderBy(s => s.Relative, StringComparer.Ordinal)
            .ToList();
        var done = 0;
        foreach (var group in scripts.GroupBy(s => BundleKeyOf(s.Relative)).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            // The entry name equals the internal id given to the script's location below, which
            // ties the catalog to the entry inside the bundle. Change both together.
            var entries = group.Select(s => (ScriptsFolder + "/" + s.Relative, ScriptBytes(s.File, plain))).ToList();
            // Remote scripts also ship, whereas a content group decides that for itself.
            var (internalId, bundleFile) = output.Place(group.Key, entries, remote, shipped: remote);
            var bundleIndex = AddBundleLocation(catalog, group.Key, internalId, bundleFile);
            foreach (var s in group)
            {
                var assetPath = ScriptsFolder + "/" + s.Relative;
                var index = AddAssetLocation(catalog, assetPath, s.Relative, ResourceTypes.TextAssetName, bundleIndex);
                // A script can be looked up by its path below the scripts folder, such as
                // "ui/a.lua", and by the key claimed for its GUID.
                AddKey(catalog, s.Relative, index);
                AddKey(catalog, keys.Claim(guids.For(assetPath), assetPath), index);
                Progress?.Invoke("scripts", ++done, scripts.Count);
            }
        }
        return scripts.Count;
    }

    private int PackGroup(ContentCatalogData catalog, string game, ContentGroup group, BundleOutput output, AssetGuids guids,
        GuidKeys keys)
    {
        // Keyed by asset path, so a file reached through two overlapping group paths is packed
        // once; the ordering keeps the bundle's bytes stable.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal); // asset path → file
        foreach (var p in group.Paths)
        {
            var full = Path.GetFullPath(Path.Combine(game, p));
            // GetFullPath has already resolved "..", so "../x" fails here. The separator in the
            // prefix matters: for a game in "/g/game", the path "/g/game2/a" must not pass. The
            // game folder itself is refused too.
            if (!full.StartsWith(game + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                throw new InvalidDataException($"Failed to pack group '{group.Name}': '{p}' lies outside the game folder.");
            }
            // A folder contributes its files at any depth, a file only itself, and a missing path
            // stops the build.
            var found = Directory.Exists(full) ? Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
                : File.Exists(full) ? [full]
                : throw new FileNotFoundException($"Failed to pack group '{group.Name}': '{p}' does not exist.");
            foreach (var f in found)
            {
                files[ContentPaths.Slashes(Path.GetRelativePath(game, f))] = f;
            }
        }
        var entries = files.Select(kv => (Name: kv.Key, Data: TemplateScriptRefs.Resolve(kv.Key, File.ReadAllBytes(kv.Value), game, guids))).ToList();
        // Runs on the bytes that will be packed and before Place, so a bad skeleton stops the
        // build before this group's bundle is written.
        CheckSkeletons(entries, game);
        var (internalId, bundleFile) = output.Place(group.Name, entries, group.Remote, group.Shipped);
        var bundleIndex = AddBundleLocation(catalog, group.Name, internalId, bundleFile);
        var done = 0;
        foreach (var (assetPath, _) in entries)
        {
            // "Assets/UI/Screens/main_menu.json" gets the address "UI/Screens/main_menu.json", the
            // form in which the game asks for it. Paths outside "Assets/" keep their full form.
            var address = assetPath.StartsWith("Assets/", StringComparison.Ordinal) ? assetPath["Assets/".Length..] : assetPath;
            var index = AddAssetLocation(catalog, assetPath, address, ResourceTypeOf(assetPath), bundleIndex);
            AddKey(catalog, address, index);
            AddKey(catalog, keys.Claim(guids.For(assetPath), assetPath), index);
            foreach (var label in group.Labels)
            {
                // Assets with the same label share one key, whose list then names several
                // locations.
                AddKey(catalog, label, index);
            }
            Progress?.Invoke(group.Name, ++done, entries.Count);
        }
        return entries.Count;
    }

    /// <summary>Skeletons and atlases are read as the game will read them, so a bad file fails the build, not the game.</summary>
    private static void CheckSkeletons(List<(string Name, byte[] Data)> entries, string game)
    {
        foreach (var (name, data) in entries)
        {
            try
            {
                switch (Path.GetExtension(name).ToLowerInvariant())
                {
                    case ".skel":
                        SkeletonData.Parse(data, name);
                        break;
                    case ".atlas":
                        // Page images are looked up in the game folder, not among the entries, so
                        // they may belong to another group. A missing image reaches the parser as
                        // null.
                        SkeletonAtlas.Parse(data, name, address =>
                        {
                            var file = Path.Combine(game, "Assets", address);
                            return File.Exists(file) ? Texture.FromImageBytes(File.ReadAllBytes(file), address) : null;
                        });
                        break;
                }
            }
            catch (SkeletonFormatException e)
            {
                // Rethrown as the exception type this class uses for bad input, with the parser's
                // message kept.
                throw new InvalidDataException(e.Message, e);
            }
        }
    }

    /// <summary>
    /// Call it only after the bundle is written, since size and hash are read from the finished
    /// file. The count before the addition is the new entry's index, which the assets then store as
    /// their dependency.
    /// </summary>
    private static int AddBundleLocation(ContentCatalogData catalog, string name, string internalId, string file)
    {
        var index = catalog.Locations.Count;
        catalog.Locations.Add(new CatalogLocationEntry
        {
            InternalId = internalId,
            PrimaryKey = name,
            ResourceType = ResourceTypes.AssetBundleName,
            Provider = ProviderId(typeof(SyncBundleProvider)),
            Data = new AssetBundleRequestOptions
            {
                BundleName = name,
                BundleSize = new FileInfo(file).Length,
                Hash = ContentHash.Sha256HexOfFile(file),
            },
        });
        AddKey(catalog, name, index);
        return index;
    }

    /// <summary>
    /// The bundle index must come from AddBundleLocation. Keys are left to the caller, because
    /// scripts and group assets are registered differently.
    /// </summary>
    private static int AddAssetLocation(ContentCatalogData catalog, string assetPath, string address, string type, int bundle)
    {
        catalog.Locations.Add(new CatalogLocationEntry
        {
            InternalId = assetPath,
            PrimaryKey = address,
            ResourceType = type,
            Provider = ProviderId(typeof(SyncBundledAssetProvider)),
            Dependencies = [bundle],
        });
        return catalog.Locations.Count - 1;
    }

    /// <summary>
    /// Plain scripts are returned byte for byte, including a byte order mark. Others are decoded
    /// strictly, scrambled as text and stored as UTF-8.
    /// </summary>
    private static byte[] ScriptBytes(string file, bool plain)
    {
        var bytes = File.ReadAllBytes(file);
        if (plain)
        {
            return bytes;
        }
        string text;
        try
        {
            var span = bytes.AsSpan();
            if (span.StartsWith(Encoding.UTF8.Preamble))
            {
                // Drops the three-byte mark. GetString would keep it as a character at the start,
                // and it would be scrambled along with the source.
                span = span[3..];
            }
            text = s_strictUtf8.GetString(span);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"Failed to scramble '{file}': it is not UTF-8 text ({e.Message}).", e);
        }
        return Encoding.UTF8.GetBytes(LuaCrypto.Encode(text));
    }

    internal static void WriteBundle(string path, IReadOnlyList<(string Name, byte[] Data)> entries)
    {
        var temp = path + ".tmp";
        // The archive's directory is written when the archive is disposed of, so this block must
        // end before the move. Until then a previous bundle at the path stays as it was.
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(fs, ZipArchiveMode.Create))
        {
            foreach (var (name, data) in entries)
            {
                var e = zip.CreateEntry(name, CompressionLevel.Optimal);
                // Has to be set before the entry is opened; a new archive refuses the change once
                // writing has begun.
                e.LastWriteTime = s_entryTime;
                // Closed at the end of each round, as an archive being created allows only one
                // open entry at a time.
                using var s = e.Open();
                s.Write(data);
            }
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The version, then "remote file|local file|SHA-256" per shipped copy.</summary>
    private static void WriteShippedList(string path, string version, IReadOnlyList<(string Remote, string Local, string Hash)> shipped)
    {
        var sb = new StringBuilder(version).Append('\n');
        foreach (var (remote, local, hash) in shipped)
        {
            sb.Append(remote).Append('|').Append(local).Append('|').Append(hash).Append('\n');
        }
        WriteAtomically(path, Encoding.UTF8.GetBytes(sb.ToString()));
    }

    /// <summary>
    /// The temporary file lies beside the target, so the move is a rename within one folder, and a
    /// write that fails partway leaves the previous file in place.
    /// </summary>
    private static void WriteAtomically(string path, byte[] data)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, data);
        File.Move(temp, path, overwrite: true);
    }

    private static void RemoveStaleBundles(string bundlesDir, IReadOnlyList<string> written)
    {
        // Paths are compared as exact text, so the list must spell them as the enumeration below
        // does. The search goes into subfolders because shipped copies can lie there, and the
        // pattern leaves the catalog and its hash alone.
        var keep = new HashSet<string>(written, StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(bundlesDir, "*.bundle", SearchOption.AllDirectories))
        {
            if (!keep.Contains(f))
            {
                File.Delete(f);
            }
        }
    }

    private static void CopyBuiltins(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            return;
        }
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, overwrite: true);
        }
    }

    /// <summary>
    /// Keeps indexes in the order they were added, without duplicates. A group "news" that also has
    /// the label "news" gets one list: its bundle's index first, then those of its assets.
    /// </summary>
    private static void AddKey(ContentCatalogData catalog, string key, int index)
    {
        if (!catalog.Keys.TryGetValue(key, out var list))
        {
            catalog.Keys[key] = list = new List<int>(1);
        }
        if (!list.Contains(index))
        {
            list.Add(index);
        }
    }

    /// <summary>
    /// Provider entries and locations both take their id from here, so the two always agree.
    /// </summary>
    private static string ProviderId(Type t) => t.FullName!;

    /// <summary>
    /// The type is written as "full name, assembly name" without a version, a form that
    /// Type.GetType understands.
    /// </summary>
    private static CatalogProviderEntry Provider(Type t) =>
        new() { Id = ProviderId(t), Type = t.FullName + ", " + t.Assembly.GetName().Name };
}
