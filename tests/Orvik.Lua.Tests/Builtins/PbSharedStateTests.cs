/*
 * Checks, with two Lua states in one process, that the second sees types loaded by the first once
 * it switches to the global state, while hooks and defaults stay with the state that set them.
 * Switching back to local hides those types again, and the second state then loads its own copy.
 */
namespace Orvik.Lua.Tests.Builtins;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PbSharedStateCollection
{
    public const string Name = "pb shared state";
}

/// <summary>The process-wide state <c>pb.unsafe.use "global"</c> adopts is whichever state loaded last: run alone.</summary>
[Collection(PbSharedStateCollection.Name)]
public sealed class PbSharedStateTests
{
    [Fact]
    public void AnotherLuaStateUsesTheLastLoadedTypes()
    {
        using BuiltinLua loader = PbFixture.NewLua();
        // The hook and the '*map' default are set on the loader so that the nil results in the
        // other state prove they do not travel with the types.
        loader.Run("pb.hook('orvik.sample.Item', print); pb.defaults('*map', {})");
        using var user = new BuiltinLua();
        user.Run("""
            pb, unsafe = require 'pb', require 'pb.unsafe'
            assert(pb.type('orvik.sample.Item') == nil)
            assert(unsafe.use('global') == true)
            assert(pb.decode('orvik.sample.Item', pb.encode('orvik.sample.Item', { id = 3, name = 'x' })).name == 'x')
            assert(not pcall(pb.hook, 'orvik.sample.Item', print), 'hooks stay with the Lua state that owns them')
            assert(pb.hook('orvik.sample.Item') == nil and pb.defaults('*map') == nil)
            assert(pb.defaults('orvik.sample.Item').id == 0)
            assert(unsafe.use('local') == true and pb.type('orvik.sample.Item') == nil)
            assert(not pcall(unsafe.use, 'elsewhere'))
            """);
        // SAMPLE is a Lua global, so the string stays referenced while the script passes its raw
        // pointer and length to unsafe.load.
        user.SetBytes("SAMPLE", PbFixture.Sample);
        user.Run("""
            local p, n = unsafe.touserdata(SAMPLE)
            assert(unsafe.load(p, n) and pb.type('orvik.sample.Item'))
            """);
    }
}
