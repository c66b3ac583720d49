using System.IO.Compression;
using System.Text;
using Orvik.Content;

namespace Orvik.ContentBuild;

/// <summary>
/// Turns a game folder into the program's built-in content: the Lua sources under "Assets/LuaSrc/" (scrambled
/// unless plain), packed into "luascripts_" bundles, a catalog with its hash, the settings file, and a copy of the
/// game's "BuiltinResources/" files.
/// </summary>
internal sealed class ContentBuilder
{
    public const string ScriptsFolder = "Assets/LuaSrc";
    public const string BuiltinFolder = "BuiltinResources";
    public const string BundlesFolder = "bundles";
    public const string CatalogFileName = "catalog.json";
    public const string ScriptBundlePrefix = "luascripts_";
    public const string LocatorId = "builtin";

    // Fixed entry times keep a bundle's bytes, and so its hash, the same for the same sources.
    private static readonly DateTimeOffset s_entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Stage name, items done, items in the stage.</summary>
    public Action<string, int, int>? Progress { get; init; }

    public BuildResult Build(BuildRequest request)
    {
        var game = Path.GetFullPath(request.GameFolder);
        var scriptsRoot = Path.Combine(game, ScriptsFolder);
        if (!Directory.Exists(scriptsRoot))
        {
            throw new DirectoryNotFoundException($"Failed to build content of '{game}': it has no '{ScriptsFolder}' folder.");
        }
        var output = Path.GetFullPath(request.OutputFolder);
        var bundlesDir = Path.Combine(output, BundlesFolder);
        Directory.CreateDirectory(bundlesDir);
        var guids = AssetGuids.Load(game);

        var scripts = Directory.EnumerateFiles(scriptsRoot, "*.lua", SearchOption.AllDirectories)
            .Select(f => (File: f, Relative: ContentPaths.Slashes(Path.GetRelativePath(scriptsRoot, f))))
            .OrderBy(s => s.Relative, StringComparer.Ordinal)
            .ToList();
        var groups = scripts.GroupBy(s => BundleKeyOf(s.Relative)).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();

        var catalog = new ContentCatalogData
        {
            LocatorId = LocatorId,
            BuildVersion = request.Version.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Providers =
            {
                Provider(typeof(SyncBundleProvider)),
                Provider(typeof(SyncBundledAssetProvider)),
            },
        };
        var written = new List<string>();
        var done = 0;
        foreach (var group in groups)
        {
            var bundleFile = Path.Combine(bundlesDir, group.Key + ".bundle");
            var entries = group.Select(s => (Name: ScriptsFolder + "/" + s.Relative, Data: ScriptBytes(s.File, request.Plain))).ToList();
            WriteBundle(bundleFile, entries);
            written.Add(bundleFile);
            var bundleIndex = catalog.Locations.Count;
            catalog.Locations.Add(new CatalogLocationEntry
            {
                InternalId = "{RuntimePath}/" + group.Key + ".bundle",
                PrimaryKey = group.Key,
                ResourceType = ResourceTypes.AssetBundleName,
                Provider = ProviderId(typeof(SyncBundleProvider)),
                Data = new AssetBundleRequestOptions
                {
                    BundleName = group.Key,
                    BundleSize = new FileInfo(bundleFile).Length,
                    Hash = ContentHash.Sha256HexOfFile(bundleFile),
                },
            });
            AddKey(catalog, group.Key, bundleIndex);
            foreach (var s in group)
            {
                var assetPath = ScriptsFolder + "/" + s.Relative;
                var index = catalog.Locations.Count;
                catalog.Locations.Add(new CatalogLocationEntry
                {
                    InternalId = assetPath,
                    PrimaryKey = s.Relative,
                    ResourceType = ResourceTypes.TextAssetName,
                    Provider = ProviderId(typeof(SyncBundledAssetProvider)),
                    Dependencies = [bundleIndex],
                });
                AddKey(catalog, s.Relative, index);
                AddKey(catalog, guids.For(assetPath), index);
                Progress?.Invoke("scripts", ++done, scripts.Count);
            }
        }
        RemoveStaleBundles(bundlesDir, written);

        var catalogPath = Path.Combine(bundlesDir, CatalogFileName);
        var json = catalog.ToJson();
        WriteAtomically(catalogPath, json);
        WriteAtomically(Path.ChangeExtension(catalogPath, ".hash"), Encoding.ASCII.GetBytes(ContentHash.Sha256Hex(json)));
        var settings = new ContentSettings { Catalogs = { new ContentSettingsCatalog { Path = "{RuntimePath}/" + CatalogFileName } } };
        var settingsPath = Path.Combine(output, ContentSettings.FileName);
        WriteAtomically(settingsPath, settings.ToJson());
        CopyBuiltins(Path.Combine(game, BuiltinFolder), output);
        return new BuildResult(catalogPath, settingsPath, written, scripts.Count);
    }

    /// <summary>Scripts of one top-level folder share a bundle; scripts directly in the folder go to "luascripts_main".</summary>
    internal static string BundleKeyOf(string relative)
    {
        var slash = relative.IndexOf('/');
        var folder = slash < 0 ? "main" : relative[..slash];
        var sb = new StringBuilder(ScriptBundlePrefix, ScriptBundlePrefix.Length + folder.Length);
        foreach (var c in folder.ToLowerInvariant())
        {
            sb.Append(char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '_');
        }
        return sb.ToString();
    }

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

    private static void WriteBundle(string path, IReadOnlyList<(string Name, byte[] Data)> entries)
    {
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(fs, ZipArchiveMode.Create))
        {
            foreach (var (name, data) in entries)
            {
                var e = zip.CreateEntry(name, CompressionLevel.Optimal);
                e.LastWriteTime = s_entryTime;
                using var s = e.Open();
                s.Write(data);
            }
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void WriteAtomically(string path, byte[] data)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, data);
        File.Move(temp, path, overwrite: true);
    }

    private static void RemoveStaleBundles(string bundlesDir, List<string> written)
    {
        var keep = new HashSet<string>(written, StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(bundlesDir, "*.bundle"))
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

    private static void AddKey(ContentCatalogData catalog, string key, int index)
    {
        if (!catalog.Keys.TryGetValue(key, out var list))
        {
            catalog.Keys[key] = list = new List<int>(1);
        }
        list.Add(index);
    }

    private static string ProviderId(Type t) => t.FullName!;

    private static CatalogProviderEntry Provider(Type t) =>
        new() { Id = ProviderId(t), Type = t.FullName + ", " + t.Assembly.GetName().Name };
}
