using System.Numerics;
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

    /// <summary>Types declared elsewhere that Lua sees inside a root: the engine's maths is System.Numerics.</summary>
    internal static readonly (Type Type, string Namespace)[] MappedTypes =
    [
        (typeof(Vector2), "Orvik.Engine"),
        (typeof(Vector3), "Orvik.Engine"),
        (typeof(Vector4), "Orvik.Engine"),
        (typeof(Quaternion), "Orvik.Engine"),
        (typeof(Matrix4x4), "Orvik.Engine"),
    ];

    /// <summary>Static helpers shown on another type's class table: Engine.Quaternion.Euler(x, y, z).</summary>
    internal static readonly (Type Target, Type Source, string Method)[] StaticMethods =
    [
        (typeof(Quaternion), typeof(Mathf), nameof(Mathf.Euler)),
        (typeof(Quaternion), typeof(Mathf), nameof(Mathf.ToEuler)),
        (typeof(Quaternion), typeof(Mathf), nameof(Mathf.LookRotation)),
        (typeof(Quaternion), typeof(Mathf), nameof(Mathf.FromToRotation)),
        (typeof(Quaternion), typeof(Mathf), nameof(Mathf.Angle)),
    ];

    /// <summary>Static classes whose methods Lua calls as methods of their first argument.</summary>
    internal static readonly Type[] ExtensionClasses =
    [
        typeof(Orvik.Engine.Tweening.TweenShortcuts),
        typeof(TransformEx),
        typeof(CameraEx),
        typeof(UICtrlEx),
        typeof(SceneObjectEx), typeof(ComponentEx), typeof(ColorEx), typeof(TweenEx), typeof(OtherEx), typeof(SkeletonEx),
        typeof(TilemapEx),
    ];

    /// <summary>Parameter types a Lua table may stand for through an adapter instead of a copy.</summary>
    internal static readonly (Type Target, Func<LuaTable, object?> Adapt)[] TableAdapters =
    [
        (typeof(IList<object>), LuaList.TryWrap),
    ];

    /// <summary>Framework types that stay out of Lua's reach: the first scene owns them.</summary>
    internal static readonly Type[] HiddenTypes =
    [
        typeof(MainThreadDispatcher),
        // The SDK modules reach these; the scripts go through SDKManager.
        typeof(SdkServices), typeof(ISignInService), typeof(ISocialLoginService), typeof(IAttributionService), typeof(IPushService),
    ];

    /// <summary>Configures a fresh environment.</summary>
    internal static void Apply(LuaEnv env)
    {
        // Destroyed scene objects and components cross into Lua as nil.
        env.IsDestroyed = static o => o is EngineObject e && !EngineObject.Exists(e);
        foreach (var (luaName, ns) in Namespaces)
            env.Exposure.AddNamespace(luaName, ns);
        foreach (var (type, ns) in MappedTypes)
            env.Exposure.MapType(type, ns);
        foreach (var (target, source, method) in StaticMethods)
            env.Exposure.AddStaticMethod(target, source, method);
        foreach (var type in ExtensionClasses)
            env.Exposure.AddExtensionClass(type);
        foreach (var (target, adapt) in TableAdapters)
            env.Exposure.AddTableAdapter(target, adapt);
        foreach (var type in HiddenTypes)
            env.Exposure.Hide(type);
    }
}
