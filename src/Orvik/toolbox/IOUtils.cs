namespace Orvik;

/// <summary>File and folder housekeeping; forgiving where a pre-condition is cheap to test.</summary>
public static class IOUtils
{
    public static void DirectoryCreate(string dir)
    {
        if (!Directory.Exists(dir))
            Directory.CreateDirectory(dir);
    }

    public static bool DirectoryExist(string dir) => Directory.Exists(dir);

    public static void DirectoryMove(string src, string dst) => Directory.Move(src, dst);

    public static void DirectoryDelete(string dir)
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    public static bool FileExist(string path) => File.Exists(path);

    /// <summary>Moves <paramref name="src"/> to <paramref name="dst"/>, replacing it and creating its folder.</summary>
    public static void FileMove(string src, string dst)
    {
        CreateParent(dst);
        // Replaced in the move itself: deleting first would lose the target when the source is missing, and the
        // file itself when both name the same file.
        File.Move(src, dst, overwrite: true);
    }

    public static void FileDelete(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    /// <summary>Copies <paramref name="src"/> to <paramref name="dst"/>, creating its folder; an existing target fails the copy.</summary>
    public static void FileCopy(string src, string dst)
    {
        CreateParent(dst);
        File.Copy(src, dst, overwrite: false);
    }

    private static void CreateParent(string path)
    {
        var parent = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent))
            Directory.CreateDirectory(parent);
    }
}
