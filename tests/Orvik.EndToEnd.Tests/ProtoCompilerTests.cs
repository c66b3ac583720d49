/*
 * Writes a small game folder under a temporary root, runs the content build on it and inspects the
 * output folder. xUnit creates a new instance of the class for each test, so each has its own
 * root, which Dispose removes afterwards. The first test also loads a built descriptor set into
 * Lua and sends a message through it.
 */
using Orvik.ContentBuild;
using Orvik.Lua;

namespace Orvik.EndToEnd.Tests;

/// <summary>The content build turns a game folder's protos into descriptor sets that <c>pb</c> loads.</summary>
public sealed class ProtoCompilerTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("orvik-protos-");

    public void Dispose() => _root.Delete(recursive: true);

    private string Game => Path.Combine(_root.FullName, "game");

    private string Output => Path.Combine(_root.FullName, "out");

    /// <summary>
    /// The protos folder is created inside the loop, so calling this with no arguments gives a game
    /// that has only its main.lua.
    /// </summary>
    private BuildResult Build(params (string Name, string Text)[] protos)
    {
        Directory.CreateDirectory(Path.Combine(Game, "Assets", "LuaSrc"));
        File.WriteAllText(Path.Combine(Game, "Assets", "LuaSrc", "main.lua"), "return {}");
        foreach (var (name, text) in protos)
        {
            Directory.CreateDirectory(Path.Combine(Game, ProtoCompiler.ProtosFolder));
            File.WriteAllText(Path.Combine(Game, ProtoCompiler.ProtosFolder, name), text);
        }
        return new ContentBuilder().Build(new BuildRequest(Game, Output));
    }

    [Fact]
    public void EachProtoBecomesADescriptorSetWithItsImports()
    {
        Build(
            ("common.proto", "syntax = \"proto3\"; package t; message Point { int32 x = 1; int32 y = 2; }"),
            ("game.proto", "syntax = \"proto3\"; package t; import \"common.proto\"; import \"google/protobuf/timestamp.proto\";"
                + " message Move { Point to = 1; google.protobuf.Timestamp at = 2; }"));

        // Names are sorted because GetFiles promises no order. The exact list also shows that the
        // imported timestamp.proto gets no output file of its own.
        Assert.Equal(["common.pb", "game.pb"], Directory.GetFiles(Path.Combine(Output, ProtoCompiler.OutputFolder)).Select(Path.GetFileName).Order());
        using var lua = new LuaEnv();
        // Only game.pb is handed to Lua, so Point from common.proto and the imported Timestamp
        // must be inside it for the round trip to work.
        lua.Global.Set("set", File.ReadAllBytes(Path.Combine(Output, ProtoCompiler.OutputFolder, "game.pb")));
        var r = lua.DoString("""
            local pb = require 'pb'
            assert(pb.load(set))
            local m = pb.decode('t.Move', pb.encode('t.Move', { to = { x = 3, y = -4 }, at = { seconds = 5 } }))
            return m.to.x, m.to.y, m.at.seconds
            """, "check");
        // Lua integers arrive as long, hence the L suffixes: the comparison is between boxed
        // objects, where an int 3 would not equal a long 3.
        Assert.Equal<object?>([3L, -4L, 5L], r);
    }

    [Fact]
    public void ABrokenProtoFailsTheBuildWithTheCompilersMessage()
    {
        var e = Assert.Throws<InvalidDataException>(() => Build(("bad.proto", "syntax = \"proto3\"; message { }")));

        Assert.StartsWith("Failed to compile 'bad.proto': ", e.Message);
        Assert.Contains("bad.proto:1:", e.Message);
        Assert.False(File.Exists(Path.Combine(Output, ProtoCompiler.OutputFolder, "bad.pb")));
    }

    [Fact]
    public void AGameWithoutProtosGetsNoProtoFolder()
    {
        Build();

        Assert.False(Directory.Exists(Path.Combine(Output, ProtoCompiler.OutputFolder)));
    }
}
