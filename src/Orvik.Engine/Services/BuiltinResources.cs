namespace Orvik.Engine;

/// <summary>
/// Resources shipped with the program in one folder, loaded by name. A name matches a file of exactly that
/// name or that name plus one extension ("bootstrap.lua" finds "bootstrap.lua" or "bootstrap.lua.txt";
/// "ui/icon" finds "ui/icon.png"). Names cannot leave the folder.
/// </summary>
public static class BuiltinResources
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    public static string? FolderPath => GameEngine.RequireCurrent().Options.BuiltinResourcesPath;

    /// <summary>The file for a resource name, or null.</summary>
    public static string? FindFile(string name)
    {
        string? root = FolderPath;
        if (root is null || string.IsNullOrEmpty(name))
        {
            return null;
        }
        string rel = name.Replace('\\', '/');
        if (Path.IsPathRooted(rel) || rel.Split('/').Any(p => p is ".." or "."))
        {
            return null;
        }
        if (FolderPaths.Inside(root, rel) is not { } full)
        {
            return null;
        }
        if (File.Exists(full))
        {
            return full;
        }
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            return null;
        }
        string baseName = Path.GetFileName(full);
        return Directory.EnumerateFiles(dir, baseName + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == baseName)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    public static TextAsset? LoadText(string name)
    {
        string? file = FindFile(name);
        return file is null ? null : new TextAsset(name, File.ReadAllBytes(file));
    }

    public static Texture? LoadTexture(string name)
    {
        string? file = FindFile(name);
        if (file is null || !ImageExtensions.Contains(Path.GetExtension(file).ToLowerInvariant()) && !ImageDecoders.CanDecode(File.ReadAllBytes(file)))
        {
            return null;
        }
        return Texture.FromImageBytes(File.ReadAllBytes(file), name);
    }

    /// <summary>Loads a <see cref="TextAsset"/>, <see cref="Texture"/> or <see cref="Sprite"/> (whole texture) by name.</summary>
    public static T? Load<T>(string name) where T : EngineObject => (T?)Load(name, typeof(T));

    public static EngineObject? Load(string name, Type type)
    {
        if (type == typeof(TextAsset))
        {
            return LoadText(name);
        }
        if (type == typeof(Texture))
        {
            return LoadTexture(name);
        }
        if (type == typeof(Sprite))
        {
            return LoadTexture(name) is { } t ? Sprite.Create(t) : null;
        }
        throw new ArgumentException($"Failed to load builtin resource '{name}': {type.Name} cannot be loaded from a file.", nameof(type));
    }
}
