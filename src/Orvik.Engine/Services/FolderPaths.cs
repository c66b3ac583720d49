namespace Orvik.Engine;

/// <summary>Paths named relative to a folder that must stay inside it (shipped resources, the data folder).</summary>
internal static class FolderPaths
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="folder"/>, or null when it is rooted or leaves the folder.</summary>
    public static string? Inside(string folder, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative))
            return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
