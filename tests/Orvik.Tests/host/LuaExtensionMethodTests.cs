/*
 * Registers two probe extension classes with a Lua environment and calls their methods from Lua
 * with the colon syntax. The constructor applies the host's own exposure first, adds the probes,
 * and publishes a plain object and a UI object as the globals go and ui. Each probe returns or
 * changes something that reveals which overload ran. The tests cover overload choice, precedence
 * of real members, and the host's extension list.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik.Tests.Host;

/// <summary>Extension classes on the engine's types, called from Lua as methods of their first argument.</summary>
public sealed class LuaExtensionMethodTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { BuildRenderModel = false });
    private readonly LuaEnv _env = new();

    public LuaExtensionMethodTests()
    {
        LuaExposure.Apply(_env);
        _env.Exposure.AddExtensionClass(typeof(ProbeExtensions));
        _env.Exposure.AddExtensionClass(typeof(MoreProbeExtensions));
        var go = new SceneObject("plain");
        // The UIRect makes this object's Transform a rectangle, which gives the tests a second
        // receiver type.
        var ui = new SceneObject("panel", typeof(UIRect));
        _env.Global.Set("go", go);
        _env.Global.Set("ui", ui);
    }

    public void Dispose()
    {
        _env.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void EachFirstParameterTypeFindsItsOverloads()
    {
        // SetX(3) sets X on the plain transform, while SetX(4, true) picks the three-parameter
        // overload and sets Y to 4. SetX is declared for Transform but also serves the UIRect,
        // which still gets its own Kind.
        object?[] r = _env.DoString("""
            local t, rt = go.Transform, ui.Transform
            t:SetX(3)
            rt:SetX(4, true)
            return t:Kind(), rt:Kind(), t.LocalPosition.X, rt.LocalPosition.Y,
                   go:Named('!'), t:Named('?'), go:Pick(1), go:Pick('a'),
                   Engine.Color(1, 1, 1):WithAlpha(0.5).A, Engine.Vector3(1, 2, 3):WithY(9).Y,
                   t:Other()
            """);
        Assert.Equal<object?>(["transform", "rect", 3.0, 4.0, "plain!", "plain?", "number", "string", 0.5, 9.0, "second class"], r);
    }

    [Fact]
    public void OwnMembersComeFirstAndAMissingNameStaysNil()
    {
        // SceneObject has its own Name property; the extension of that name is not consulted.
        Assert.Equal<object?>(["plain", null], _env.DoString("return go.Name, go.NoSuchHelper"));
        // The name SetX is found but no overload takes a string, so the call fails with the
        // argument types in the message.
        var e = Assert.Throws<LuaException>(() => _env.DoString("go.Transform:SetX('wide')"));
        Assert.Contains("Failed to call 'Transform.SetX': no overload matches (userdata, string)", e.Message);
    }

    [Fact]
    public void TheHostListTakesAnExtensionClassWithOneLine()
    {
        // Reflection has no flag for a static class; it shows as both abstract and sealed.
        Assert.All(LuaExposure.ExtensionClasses, t => Assert.True(t.IsAbstract && t.IsSealed, t.Name + " is not a static class"));
        // The two extra entries are the probe classes added in the constructor.
        Assert.Equal(LuaExposure.ExtensionClasses.Length + 2, _env.Exposure.ExtensionClasses.Count);
    }
}

public static class ProbeExtensions
{
    public static string Kind(this Transform t) => "transform";

    public static string Kind(this UIRect r) => "rect";

    public static void SetX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };

    /// <summary>
    /// Shares its first two parameter types with the other SetX, so the argument count decides
    /// between them.
    /// </summary>
    public static void SetX(this Transform t, float v, bool asY) =>
        t.LocalPosition = asY ? t.LocalPosition with { Y = v } : t.LocalPosition with { X = v };

    public static string Named(this Component c, string suffix) => c.SceneObject.Name + suffix;

    public static string Named(this SceneObject go, string suffix) => go.Name + suffix;

    /// <summary>
    /// Its result differs from the object's name, so the test would notice if the extension won
    /// over the property.
    /// </summary>
    public static string Name(this SceneObject go) => "extension";

    /// <summary>
    /// The two Pick overloads differ only in the argument's type, and the returned word tells which
    /// one ran.
    /// </summary>
    public static string Pick(this SceneObject go, int n) => "number";

    public static string Pick(this SceneObject go, string s) => "string";

    /// <summary>
    /// Returns a changed copy, so Lua has to use the result; the color it was called on stays as it
    /// was.
    /// </summary>
    public static Color WithAlpha(this Color c, float a) => c with { A = a };

    public static Vector3 WithY(this Vector3 v, float y) => v with { Y = y };
}

public static class MoreProbeExtensions
{
    /// <summary>
    /// Lives in a second class to show that methods for one type are gathered from several
    /// registered classes.
    /// </summary>
    public static string Other(this Transform t) => "second class";
}
