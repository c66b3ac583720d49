using Orvik.Engine;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// Binds a scene object to an instance of a Lua script's class (its module table): injects the object, its transform
/// and the listed components, lets Lua connect UI callbacks, and forwards the lifecycle to the table's functions.
/// </summary>
public sealed class LuaBehaviour : Behaviour, IClearLuaRef, ILuaScriptComponent
{
    /// <summary>The script whose class this component instantiates.</summary>
    [NonSerialized]
    public AssetReferenceLua? luaFileRef;

    /// <summary>Components to inject, in order.</summary>
    public List<ComponentRef> luaInjections = new();

    // Authored data holds the script's GUID as text under the key "luaFileRef"; the reference is built from it, and
    // copies of a live object carry it through this field.
    [SerializeField]
    private string m_luaFileRef = "";

    private LuaTable? _luaTable;
    private Action<LuaTable>? _luaAwake;
    private Action<LuaTable>? _luaStart;
    private Action<LuaTable>? _luaDestroy;
    private Action<LuaTable>? _luaEnable;
    private Action<LuaTable>? _luaDisable;
    private Action<LuaTable, string>? _luaAnimEvent;

    /// <summary>Whether the object was on the layer named "UI" when it bound.</summary>
    internal bool IsUIObject { get; private set; }

    string? ILuaScriptComponent.LuaModuleName => ScriptRef is { } r ? LuaScriptLoader.GetLuaFilePath(r) : null;

    private AssetReferenceLua? ScriptRef
    {
        get
        {
            if (luaFileRef is null && !string.IsNullOrEmpty(m_luaFileRef))
                luaFileRef = new AssetReferenceLua(m_luaFileRef);
            return luaFileRef;
        }
    }

    /// <summary>
    /// The module table, created on first use from the script's class (<c>require(name).new()</c>) unless
    /// <paramref name="rawget"/> asks only for what exists. Null when there is no script or it returned no table.
    /// </summary>
    public LuaTable? GetOrCreateLuaModule(bool rawget)
    {
        if (_luaTable is not null || rawget)
            return _luaTable;
        var name = ScriptRef is { } r ? LuaScriptLoader.GetLuaFilePath(r) : "";
        if (string.IsNullOrEmpty(name))
            return _luaTable;
        var results = LuaAdapter.LoadScript(name, ".new()");
        _luaTable = results.Length > 0 ? results[0] as LuaTable : null;
        for (var i = _luaTable is null ? 0 : 1; i < results.Length; i++)
            (results[i] as IDisposable)?.Dispose();
        return _luaTable;
    }

    /// <summary>Forwards an animation event's text parameter to the table's <c>onAnimationEvent</c>.</summary>
    public void OnAnimationEvent(string param)
    {
        if (_luaAnimEvent is not null && _luaTable is not null)
            _luaAnimEvent(_luaTable, param);
    }

    /// <summary>Calls <c>_destroy</c> once, then releases the cached functions and the module table.</summary>
    public void ClearLuaRef()
    {
        if (_luaTable is not { } table)
            return;
        var env = table.Env;
        try
        {
            // An environment closed by someone other than the host leaves nothing to call.
            if (!env.IsDisposed)
                _luaDestroy?.Invoke(table);
        }
        finally
        {
            // A _destroy that raises still leaves nothing of the environment held.
            Release(env, ref _luaAwake);
            Release(env, ref _luaStart);
            Release(env, ref _luaDestroy);
            Release(env, ref _luaEnable);
            Release(env, ref _luaDisable);
            Release(env, ref _luaAnimEvent);
            _luaTable = null;
            if (!env.IsDisposed)
                table.Dispose();
        }
    }

    /// <summary>
    /// Asset path of the object template this object was made from: the table's <c>__address</c>, else the object's
    /// name without the copy suffix, looked up as an address. Null without a module table or a matching address.
    /// </summary>
    public string? GetRelatedTemplateAssetPath()
    {
        if (_luaTable is not { } table)
            return null;
        if (table["__address"] is string { Length: > 0 } address)
            return AddressableHelper.GetAssetPathByAddress(address);
        var name = SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        Log.Info("[Editor] assume it's game object name is address");
        return AddressableHelper.GetAssetPathByAddress(name);
    }

    protected override void Awake()
    {
        // Copies of this live object take the GUID from the authored field.
        if (string.IsNullOrEmpty(m_luaFileRef) && luaFileRef is not null)
            m_luaFileRef = luaFileRef.AssetGUID;
        LuaBinding();
        if (_luaAwake is not null && _luaTable is not null)
            _luaAwake(_luaTable);
    }

    protected override void Start()
    {
        if (_luaStart is not null && _luaTable is not null)
            _luaStart(_luaTable);
    }

    protected override void OnEnable()
    {
        if (_luaEnable is not null && _luaTable is not null)
            _luaEnable(_luaTable);
    }

    protected override void OnDisable()
    {
        if (_luaDisable is not null && _luaTable is not null)
            _luaDisable(_luaTable);
    }

    protected override void OnDestroy()
    {
        LuaAdapter.UnregisterClearLuaRef(this);
        ClearLuaRef();
    }

    private void LuaBinding()
    {
        if (!LuaAdapter.IsAlive)
            return;
        var table = GetOrCreateLuaModule(false);
        IsUIObject = SceneObject.Layer == LayerNames.UI;
        if (table is null)
            return;
        _luaDestroy = ReadCallback<Action<LuaTable>>(table, "_destroy");
        table.Set("sceneObject", SceneObject);
        table.Set("transform", Transform);
        foreach (var injection in luaInjections)
        {
            if (injection is null)
                continue;
            var component = injection.Component;
            if (component is LuaBehaviour other && Component.Exists(other))
                table.Set(injection.IndexKey, other.GetOrCreateLuaModule(false));
            else
                table.Set(injection.IndexKey, Component.Exists(component) ? component : null);
            if (IsUIObject)
                LuaAdapter.BindUICallback(SceneObject, table, component, injection.IndexKey);
        }
        _luaAwake = ReadCallback<Action<LuaTable>>(table, "_awake");
        _luaStart = ReadCallback<Action<LuaTable>>(table, "_start");
        _luaEnable = ReadCallback<Action<LuaTable>>(table, "_enable");
        _luaDisable = ReadCallback<Action<LuaTable>>(table, "_disable");
        _luaAnimEvent = ReadCallback<Action<LuaTable, string>>(table, "onAnimationEvent");
        LuaAdapter.RegisterClearLuaRef(this);
        table.Set("awaked", true);
    }

    /// <summary>A function of the table or of its class (metatables apply), as a typed callback; null when absent.</summary>
    private static T? ReadCallback<T>(LuaTable table, string key)
        where T : Delegate
    {
        var value = table.GetIndexed(key);
        if (value is not LuaFunctionRef f)
        {
            (value as IDisposable)?.Dispose();
            return null;
        }
        using (f)
            return f.ToDelegate<T>();
    }

    private static void Release<T>(LuaEnv env, ref T? callback)
        where T : Delegate
    {
        if (callback is not null && !env.IsDisposed)
            env.ReleaseCallback(callback);
        callback = null;
    }
}
