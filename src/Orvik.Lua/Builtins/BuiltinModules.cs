using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>The native modules every environment preloads for <c>require</c>.</summary>
public static class BuiltinModules
{
    /// <summary>Module name and its open function (pushes the module table, returns 1).</summary>
    public static IReadOnlyList<(string Name, LuaFunction Open)> All { get; } =
    [
        ("rapidjson", JsonModule.Open),
        ("pb", PbModule.Open),
        ("pb.unsafe", PbUnsafeModule.Open),
        ("pb.slice", PbSliceModule.Open),
        ("pb.buffer", PbBufferModule.Open),
        ("pb.conv", PbConvModule.Open),
        ("pb.io", PbIoModule.Open),
    ];
}
