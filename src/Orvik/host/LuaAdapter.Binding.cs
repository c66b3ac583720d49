using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik;

// Look-ups of the module tables of Lua-bound components, and the hand-off of UI components to Lua's binder.
public sealed partial class LuaAdapter
{
    /// <summary>The module table of the <see cref="LuaBehaviour"/> on <paramref name="go"/>, created on demand; null without one.</summary>
    public static LuaTable? GetLuaModule(SceneObject go) =>
        go.GetComponent<LuaBehaviour>() is { } behaviour ? behaviour.GetOrCreateLuaModule(false) : null;

    /// <summary>
    /// The module table of the nearest object, from <paramref name="trans"/> up through its parents, whose
    /// <see cref="LuaBehaviour"/> table contains <paramref name="key"/>; null (and an error logged) when none does.
    /// </summary>
    public static LuaTable? GetLuaModuleParentContainsKey(Transform trans, string key)
    {
        for (var t = trans; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<LuaBehaviour>()?.GetOrCreateLuaModule(false) is { } table && table.ContainsKey(key))
                return GetLuaModule(t.SceneObject);
        }
        Log.Error("'" + trans.Name + "' can't find lua module with key: " + key);
        return null;
    }

    /// <summary>
    /// Hands an injected component to the Lua global <c>uiCallbackBinder</c>, which connects its events to functions of
    /// <paramref name="tab"/>. Text, images, rectangles and Lua behaviours carry no callbacks and are skipped.
    /// </summary>
    public static void BindUICallback(SceneObject go, LuaTable tab, Component? com, string indexKey)
    {
        if (!Component.Exists(com))
        {
            Log.Error(go.Name + ":" + indexKey + " is null ");
            return;
        }
        var type = com!.GetType();
        if (type == typeof(Text) || type == typeof(Image) || type == typeof(UIRect) || type == typeof(LuaBehaviour))
            return;
        _uiCallbackBinder?.Invoke(tab, com, type, indexKey);
    }

    /// <summary>Asset path of the object template the <see cref="LuaBehaviour"/> on <paramref name="go"/> came from, or null.</summary>
    public static string? GetRelatedTemplateAssetPath(SceneObject go) =>
        go.GetComponent<LuaBehaviour>()?.GetRelatedTemplateAssetPath();
}
