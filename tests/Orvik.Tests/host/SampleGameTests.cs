using Orvik.Engine;

namespace Orvik.Tests.Host;

/// <summary>The sample game's own start files and scripts, booted headless from the development folder.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class SampleGameTests : IDisposable
{
    private readonly HostBed _bed = new();

    // The game's own flow without its SDK login: the development editor starts no SDK module.
    public SampleGameTests() => PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();

    public void Dispose()
    {
        PlatformServices.ResetForTests();
        _bed.Dispose();
    }

    private static string GameFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orvik.sln")))
                return Path.Combine(dir.FullName, "demo", "game");
        }
        throw new DirectoryNotFoundException("Failed to find the sample game: no Orvik.sln above the test folder.");
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void BootsDrawsAndQuitsOnEscape()
    {
        var game = GameFolder();
        CopyTree(Path.Combine(game, "BuiltinResources"), _bed.ResourcesPath);
        CopyTree(Path.Combine(game, "Assets", "LuaSrc"), _bed.DevPath);
        _bed.Boot();

        Assert.True(LuaAdapter.IsAlive);
        Assert.Contains("game started", _bed.PrintedLines);
        _bed.Step(3);
        var drawn = _bed.Engine!.RenderModel.AllItems().Count();
        Assert.NotNull(Orvik.Engine.SceneManager.Find("Main Camera"));

        // A restart (F5 in the window) boots again and replaces the scene instead of adding to it.
        LuaAdapter.Restart();
        _bed.Step();
        Assert.Equal(2, _bed.PrintedLines.Count(l => l == "game started"));
        Assert.Equal(drawn, _bed.Engine.RenderModel.AllItems().Count());

        _bed.Engine.Input.SetKey(KeyCode.Escape, true);
        _bed.Step();
        Assert.True(_bed.Engine.QuitRequested);
        Assert.False(LuaAdapter.IsAlive);
        Assert.Equal("bye", _bed.PrintedLines[^1]);
        // Only the missing content settings: this layout has no bundles, the scripts come from the development folder.
        Assert.All(_bed.Errors, e => Assert.StartsWith("Failed to read content settings", e));
    }
}
