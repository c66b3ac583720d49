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

    [Fact]
    public void BootsDrawsAndQuitsOnEscape()
    {
        var game = Orvik.TestSupport.Checkout.SampleGameFolder();
        Orvik.TestSupport.Checkout.CopyTree(Path.Combine(game, "BuiltinResources"), _bed.ResourcesPath);
        Orvik.TestSupport.Checkout.CopyTree(Path.Combine(game, "Assets", "LuaSrc"), _bed.DevPath);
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
