using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Orvik.Lua.Tests.Builtins;

/// <summary>Descriptor sets the protobuf tests load: the compiled test protos and some of the library's own.</summary>
internal static class PbFixture
{
    /// <summary>The test protos, compiled by protoc at build time.</summary>
    public static byte[] Sample { get; } = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Builtins", "sample.pb"));

    /// <summary>descriptor.proto and struct.proto as the library itself embeds them.</summary>
    public static byte[] Library { get; } = new FileDescriptorSet
    {
        File =
        {
            FileDescriptorProto.Parser.ParseFrom(FileDescriptorSet.Descriptor.File.SerializedData),
            FileDescriptorProto.Parser.ParseFrom(Google.Protobuf.WellKnownTypes.Struct.Descriptor.File.SerializedData),
        },
    }.ToByteArray();

    /// <summary>A Lua state with <c>pb</c> required as the global <c>pb</c> and both sets loaded.</summary>
    public static BuiltinLua NewLua()
    {
        var lua = new BuiltinLua();
        lua.SetBytes("SAMPLE", Sample);
        lua.SetBytes("LIBRARY", Library);
        lua.Run("pb = require 'pb'; assert(pb.load(SAMPLE)); assert(pb.load(LIBRARY))");
        return lua;
    }

    /// <summary>Bytes written by the library's own encoder.</summary>
    public static byte[] Wire(Action<CodedOutputStream> write)
    {
        using var memory = new MemoryStream();
        var output = new CodedOutputStream(memory);
        write(output);
        output.Flush();
        return memory.ToArray();
    }
}
