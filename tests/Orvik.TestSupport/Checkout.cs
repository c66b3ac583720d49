namespace Orvik.TestSupport;

/// <summary>The repository checkout the tests run from: its root, the sample game in it, and folder copies.</summary>
public static class Checkout
{
    /// <summary>The folder that holds Orvik.sln, above the test's output folder.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orvik.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Failed to find the repository: no Orvik.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>demo/game of the checkout.</summary>
    public static string SampleGameFolder() => Path.Combine(Root(), "demo", "game");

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
