using Orvik.Engine;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// The one list of what Lua sees of the host: namespace roots, extension classes and fast paths. Every framework
/// part adds its line here instead of configuring the bridge itself; docs/lua-api.md is written from it.
/// </summary>
internal static class LuaExposure
{
    /// <summary>Lua root name → .NET namespace.</summary>
    internal static readonly (string LuaName, string Namespace)[] Namespaces =
    [
        ("Orvik", "Orvik"),
        ("Engine", "Orvik.Engine"),
    ];

    /// <summary>Static classes whose methods Lua calls as methods of their first argument.</summary>
    internal static readonly Type[] ExtensionClasses =
    [
        typeof(UICtrlEx),
    ];

    /// <summary>Framework types that stay out of Lua's reach: the first scene owns them.</summary>
    internal static readonly Type[] HiddenTypes = [typeof(MainThreadDispatcher)];

    /// <summary>Configures a fresh environment.</summary>
    internal static void Apply(LuaEnv env)
    {
        // Destroyed scene objects and components cross into Lua as nil.
        env.IsDestroyed = static o => o is EngineObject e && !EngineObject.Exists(e);
        foreach (var (luaName, ns) in Namespaces)
            env.Exposure.AddNamespace(luaName, ns);
        foreach (var type in ExtensionClasses)
            env.Exposure.AddExtensionClass(type);
        foreach (var type in HiddenTypes)
            env.Exposure.Hide(type);
    }
}
