/*
 * Exercises the IOUtils file and directory helpers against the real disk. xUnit creates a new
 * instance of the class for each test, so every test works in its own temp folder, made by the
 * constructor and removed by Dispose with whatever the test left in it. A test calls a helper and
 * then checks the outcome on disk or the exact exception type.
 */
namespace Orvik.Tests.Toolbox;

public sealed class IOUtilsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvik-io-" + Guid.NewGuid().ToString("N"));

    public IOUtilsTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void ForgivingOperationsDoNothingWhenThereIsNothingToDo()
    {
        var dir = Path.Combine(_root, "a", "b");
        IOUtils.DirectoryCreate(dir);
        // The second call meets a folder that already exists and must not throw.
        IOUtils.DirectoryCreate(dir);
        Assert.True(IOUtils.DirectoryExist(dir));
        IOUtils.FileDelete(Path.Combine(_root, "missing.txt"));
        IOUtils.DirectoryDelete(Path.Combine(_root, "missing"));
        // The file makes "a" a non-empty tree, so the delete below only works if it is recursive.
        File.WriteAllText(Path.Combine(dir, "f.txt"), "x");
        IOUtils.DirectoryDelete(Path.Combine(_root, "a"));
        Assert.False(IOUtils.DirectoryExist(dir));
    }

    [Fact]
    public void FileMoveReplacesTargetAndCreatesItsFolder()
    {
        var src = Path.Combine(_root, "src.txt");
        var existing = Path.Combine(_root, "dst.txt");
        File.WriteAllText(src, "new");
        File.WriteAllText(existing, "old");
        IOUtils.FileMove(src, existing);
        Assert.Equal("new", File.ReadAllText(existing));
        Assert.False(IOUtils.FileExist(src));

        // Neither "x" nor "x/y" exists yet, so the move has to create both levels first.
        var deep = Path.Combine(_root, "x", "y", "moved.txt");
        IOUtils.FileMove(existing, deep);
        Assert.Equal("new", File.ReadAllText(deep));
    }

    [Fact]
    public void FileMoveThatFailsOrStaysInPlaceKeepsTheFile()
    {
        var dst = Path.Combine(_root, "dst.txt");
        File.WriteAllText(dst, "old");
        // A move that cleared the target before noticing the missing source would lose "old" here.
        Assert.Throws<FileNotFoundException>(() => IOUtils.FileMove(Path.Combine(_root, "missing.txt"), dst));
        Assert.Equal("old", File.ReadAllText(dst));

        // With source and target the same, deleting the target first would destroy the only copy.
        IOUtils.FileMove(dst, dst);
        Assert.Equal("old", File.ReadAllText(dst));
    }

    [Fact]
    public void FileCopyCreatesFolderAndRefusesExistingTarget()
    {
        var src = Path.Combine(_root, "src.txt");
        File.WriteAllText(src, "data");
        var dst = Path.Combine(_root, "sub", "copy.txt");
        IOUtils.FileCopy(src, dst);
        Assert.Equal("data", File.ReadAllText(dst));
        // Unlike FileMove, the copy does not replace a target that is already there.
        Assert.Throws<IOException>(() => IOUtils.FileCopy(src, dst));
        Assert.Throws<FileNotFoundException>(() => IOUtils.FileCopy(Path.Combine(_root, "none"), Path.Combine(_root, "n2")));
    }

    [Fact]
    public void DirectoryMoveRenamesAndFailsOnMissingSource()
    {
        var src = Path.Combine(_root, "d1");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "f"), "1");
        var dst = Path.Combine(_root, "d2");
        IOUtils.DirectoryMove(src, dst);
        Assert.True(File.Exists(Path.Combine(dst, "f")));
        // The move above renamed d1 away, so it now serves as the missing source.
        Assert.Throws<DirectoryNotFoundException>(() => IOUtils.DirectoryMove(src, Path.Combine(_root, "d3")));
    }
}
