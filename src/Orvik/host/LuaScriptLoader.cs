using Orvik.Content;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// The module loader the host installs into the Lua environment: development-folder overrides first (when
/// <see cref="CheckOverride"/> is on), then scrambled text assets from the loaded bundles.
/// </summary>
public sealed class LuaScriptLoader
{
    private static readonly Dictionary<string, string> _luaPathCache = new(100);

    private readonly string _luaDevPath;
    private readonly string _luaExt;

    // Modules this loader supplied → whether the text came from the development folder: their errors and
    // breakpoints name that file.
    private readonly Dictionary<string, bool> _loaded = new(StringComparer.Ordinal);

    public LuaScriptLoader(string luaDevPath, string luaExt)
    {
        _luaPathCache.Clear();
        _luaDevPath = luaDevPath;
        _luaExt = luaExt;
    }

    /// <summary>Whether the development folder is consulted before the bundles.</summary>
    public bool CheckOverride { get; set; }

    /// <summary>Bytes of module <paramref name="filepath"/> (dotted name), or null when it is not found here.</summary>
    public byte[]? Loader(ref string filepath)
    {
        var moduleName = filepath;
        var bytes = LoadFromAB(moduleName.Replace('.', '/') + _luaExt, out var fromDev);
        if (bytes is not null)
            _loaded[moduleName] = fromDev;
        return bytes;
    }

    /// <summary>The development folder this loader reads overrides from.</summary>
    public string DevPath => _luaDevPath;

    /// <summary>
    /// The file a module's chunk came from: the development-folder file when it was loaded from there, else its
    /// authoring path under "Assets/LuaSrc/"; null for a chunk this loader did not supply.
    /// </summary>
    public string? SourcePathOf(string moduleName)
    {
        if (!_loaded.TryGetValue(moduleName, out var fromDev))
            return null;
        var relative = moduleName.Replace('.', '/') + _luaExt;
        return fromDev ? _luaDevPath + relative : LuaAdapter.LuaDevPathRelative + relative;
    }

    /// <summary>Records that a module's code now comes from the development folder (it was hot-reloaded from there).</summary>
    internal void NoteFromDevFolder(string moduleName) => _loaded[moduleName] = true;

    /// <summary>The modules this loader supplied.</summary>
    public IEnumerable<string> LoadedModules => _loaded.Keys;

    /// <summary>What <see cref="Loader"/> looked for when module <paramref name="moduleName"/> was not found.</summary>
    public string DescribeMiss(string moduleName)
    {
        var path = moduleName.Replace('.', '/') + _luaExt;
        var bundled = $"no script '{path}' in the loaded bundles";
        return CheckOverride ? $"no file '{_luaDevPath}{path}'\n\t{bundled}" : bundled;
    }

    private byte[]? LoadFromAB(string filepath, out bool fromDev)
    {
        fromDev = false;
        if (CheckOverride)
        {
            // Dots of the module name became slashes, so the path cannot climb out of the folder.
            var devFile = _luaDevPath + filepath;
            if (File.Exists(devFile))
            {
                fromDev = true;
                return File.ReadAllBytes(devFile);
            }
        }
        try
        {
            var asset = SyncAddressable.LoadAsset<TextAsset>(filepath);
            return LuaCrypto.Decode(asset.Text) ?? asset.Bytes;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Module name of the script a reference names, or "" when no loaded catalog knows it.</summary>
    public static string GetLuaFilePath(AssetReferenceLua luaref)
    {
        var key = luaref?.RuntimeKey?.ToString();
        if (string.IsNullOrEmpty(key))
            return "";
        if (_luaPathCache.TryGetValue(key, out var cached))
            return cached;
        var location = FindLocation(key);
        if (location is null)
            Log.Error("can't find lua file, guid:" + key);
        var name = ModuleNameOf(location ?? "");
        // A missing script is cached as "" too, so it is reported once.
        _luaPathCache[key] = name;
        return name;
    }

    internal static string ModuleNameOf(string path)
    {
        if (path.Length <= 4)
            return path;
        var skip = path.StartsWith("Assets/", StringComparison.Ordinal) ? LuaAdapter.LuaDevPathRelative.Length : 0;
        if (skip > path.Length - 4)
            skip = path.Length - 4;
        return path[skip..^4].Replace('/', '.');
    }

    private static string? FindLocation(string key)
    {
        if (!ContentSystem.HasCurrent)
            return null;
        foreach (var locator in ContentSystem.Current.ResourceLocators)
        {
            if (locator.Locate(key, null, out var locations) && locations is { Count: > 0 })
                return locations[0].InternalId;
        }
        return null;
    }
}
