namespace Orvik.EndToEnd.Tests.Support;

/// <summary>The sample game's folder in this checkout, and copies of folders the tests change or serve.</summary>
internal static class SampleGame
{
    /// <summary>demo/game of the checkout the tests run from.</summary>
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orvik.sln")))
                return Path.Combine(dir.FullName, "demo", "game");
        }
        throw new DirectoryNotFoundException("Failed to find the sample game: no Orvik.sln above the test folder.");
    }

    /// <summary>Copies every file under <paramref name="from"/> to the same place under <paramref name="to"/>, replacing what is there.</summary>
    public static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
