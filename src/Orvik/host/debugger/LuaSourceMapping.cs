using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Between a debugger client's file paths and the names Lua gives chunks: a module under any "LuaSrc/" folder (the
/// development folder or the game's "Assets/LuaSrc/") is the chunk "@module.name"; a start file of the built-in
/// resources ("bootstrap.lua") is the chunk "bootstrap.lua.txt".
/// </summary>
internal static class LuaSourceMapping
{
    private const string LuaSrc = "LuaSrc/";
    private const string StartFileSuffix = ".txt";

    /// <summary>The chunk name a breakpoint in <paramref name="path"/> is set on, or null when no script lives there.</summary>
    public static string? ChunkOf(string path)
    {
        var p = path.Replace('\\', '/');
        if (!p.EndsWith(LuaAdapter.KLuaExt, StringComparison.OrdinalIgnoreCase))
            return null;
        var at = p.LastIndexOf("/" + LuaSrc, StringComparison.Ordinal);
        var relative = at >= 0 ? p[(at + 1 + LuaSrc.Length)..] : p.StartsWith(LuaSrc, StringComparison.Ordinal) ? p[LuaSrc.Length..] : null;
        if (relative is not null)
        {
            var module = relative[..^LuaAdapter.KLuaExt.Length];
            return module.Length == 0 || module.Contains('.') || module.Split('/').Any(s => s.Length == 0 || s == "..") ? null : "@" + module.Replace('/', '.');
        }
        var name = Path.GetFileName(p);
        return IsStartFile(name) ? name + StartFileSuffix : null;
    }

    /// <summary>Whether the chunk's script is loaded, or its file is where the host would read it.</summary>
    public static bool IsKnown(string chunk)
    {
        if (chunk.StartsWith('@'))
        {
            var module = chunk[1..];
            return LuaAdapter.ScriptLoader?.LoadedModules.Contains(module) == true
                || File.Exists(LuaAdapter.LuaDevPath + module.Replace('.', '/') + LuaAdapter.KLuaExt);
        }
        return StartFilePath(chunk) is { } file && File.Exists(file);
    }

    /// <summary>
    /// The file a chunk's frames show: the development-folder file when the script came from there, else its
    /// "Assets/LuaSrc/" path under <paramref name="sourceRoot"/> (the game folder the client names) when given.
    /// </summary>
    public static string? PathOf(string chunk, string? sourceRoot)
    {
        if (chunk.StartsWith('@'))
        {
            var module = chunk[1..];
            var path = LuaAdapter.ScriptLoader?.SourcePathOf(module)
                ?? LuaAdapter.LuaDevPathRelative + module.Replace('.', '/') + LuaAdapter.KLuaExt;
            return Path.IsPathRooted(path) || sourceRoot is null ? path : Path.Combine(sourceRoot, path);
        }
        return StartFilePath(chunk);
    }

    private static bool IsStartFile(string fileName) => fileName is "bootstrap.lua" or "builtin_const.lua";

    private static string? StartFilePath(string chunk)
    {
        if (!chunk.EndsWith(LuaAdapter.KLuaExt + StartFileSuffix, StringComparison.Ordinal))
            return null;
        var name = chunk[..^StartFileSuffix.Length];
        var folder = GameEngine.Current?.Options.BuiltinResourcesPath;
        return IsStartFile(name) && folder is not null ? Path.Combine(folder, name) : null;
    }
}
