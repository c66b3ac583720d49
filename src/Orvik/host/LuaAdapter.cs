using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Orvik.Content;
using Orvik.Engine;
using Orvik.Lua;
using EngineTextAsset = Orvik.Engine.TextAsset;

namespace Orvik;

/// <summary>
/// Owns the one Lua environment and forwards frame, physics, pause, quit and back-key events into Lua.
/// All state is type-wide; the component only supplies the engine's lifecycle moments.
/// </summary>
public sealed partial class LuaAdapter : Behaviour
{
    /// <summary>True from the end of a successful boot until the application quits.</summary>
    public static bool IsAlive;

    private static LuaEnv? _luaEnv;
    private static LuaScriptLoader? _luaScriptLoader;

    /// <summary>Suffix of script files and addresses.</summary>
    public const string KLuaExt = ".lua";

    private static List<IClearLuaRef>? _clearLuaRefs;

    /// <summary>The Lua global <c>update(delta, unscaledDelta)</c>, bound by <see cref="InitLuaEventBridage"/>.</summary>
    public static Action<float, float>? LuaUpdate;

    /// <summary>Told once, with whether it succeeded, when the content system has finished initialising.</summary>
    public static Action<bool>? InitPipeLineNotify;

    private static Action? _luaLateUpdate;
    private static Action<bool>? _luaAppPause;
    private static Action<float>? _luaFixedUpdate;
    private static Action<LuaTable, Component, Type, string>? _uiCallbackBinder;
    private static Action<int, SceneObject?, IDictionary<string, string>?>? _cs2luaEvent;

    /// <summary>Raised every frame after the Lua update, with or without an environment.</summary>
    public static event Action? UpdateEvent;

    private static bool _restartPending;
    private static int _instanceCount;
    private static LuaAdapter? _owner;

    /// <summary>Development override folder: the persistent data folder followed by "/LuaSrc/".</summary>
    public static string LuaDevPath => Application.PersistentDataPath + "/LuaSrc/";

    /// <summary>Authoring-time folder of the Lua sources.</summary>
    public static string LuaDevPathRelative => "Assets/LuaSrc/";

    /// <summary>The one Lua environment, or null when none exists.</summary>
    public static LuaEnv? GetLuaEnv() => _luaEnv;

    /// <summary>The module loader of the current environment, or null when none exists.</summary>
    internal static LuaScriptLoader? ScriptLoader => _luaScriptLoader;

    /// <summary>
    /// Raised for every new environment (first start and each restart) once it is configured and before any start
    /// file runs, so development tools (the debugger) can attach to it first.
    /// </summary>
    internal static event Action<LuaEnv>? EnvironmentCreated;

    /// <summary>Tears the environment down and boots it again from the built-in files.</summary>
    public static void Restart()
    {
        // Closing the state from inside one of its own calls would pull the stack out from under Lua.
        if (_luaEnv is { IsDisposed: false } env && env.IsRunning)
        {
            _restartPending = true;
            return;
        }
        _restartPending = false;
        Dispose();
        Init();
    }

    /// <summary>Calls the Lua global <c>cs2LuaEvent</c> when it is bound.</summary>
    public static void CS2LuaEvent(int eventId, SceneObject? go = null, IDictionary<string, string>? param = null) =>
        _cs2luaEvent?.Invoke(eventId, go, param);

    /// <summary>Registers a holder of Lua references to be cleared before the environment goes away.</summary>
    public static void RegisterClearLuaRef(IClearLuaRef luaRef)
    {
        if (_clearLuaRefs is not null && !_clearLuaRefs.Contains(luaRef))
            _clearLuaRefs.Add(luaRef);
    }

    public static void UnregisterClearLuaRef(IClearLuaRef luaRef) => _clearLuaRefs?.Remove(luaRef);

    /// <summary>Whether development-folder scripts override the bundled ones.</summary>
    public static void LuaLoaderCheckOverride(bool checkOverride)
    {
        if (_luaScriptLoader is not null)
            _luaScriptLoader.CheckOverride = checkOverride;
    }

    /// <summary>
    /// Starts the content system. On completion synchronous loading becomes ready, whatever the outcome, and
    /// <see cref="InitPipeLineNotify"/> is told whether it succeeded.
    /// </summary>
    public static void InitAssetPipeline()
    {
        AsyncOperationHandle<IList<IResourceLocator>> handle;
        try
        {
            ContentSystem.DefaultOptions ??= DefaultContentOptions;
            var system = ContentSystem.Current;
            CatalogUrlEval.InstallAtStart(system);
            handle = system.InitializeAsync();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error("Failed to initialise the content system: " + e.Message);
            SyncAddressable.InitDone();
            InitPipeLineNotify?.Invoke(false);
            return;
        }
        handle.Completed += h =>
        {
            SyncAddressable.InitDone();
            InitPipeLineNotify?.Invoke(h.Status == AsyncOperationStatus.Succeeded);
        };
    }

    /// <summary>Binds the Lua globals the host forwards events to; a nil global disables its forwarding.</summary>
    public static void InitLuaEventBridage()
    {
        var env = RequireEnv();
        // Binding again replaces the callbacks; the old ones would otherwise hold the environment open.
        ReleaseCallbacks(env);
        var g = env.Global;
        LuaUpdate = g.Get<Action<float, float>?>("update");
        _cs2luaEvent = g.Get<Action<int, SceneObject?, IDictionary<string, string>?>?>("cs2LuaEvent");
        _luaLateUpdate = g.Get<Action?>("lateUpdate");
        _luaAppPause = g.Get<Action<bool>?>("onApplicationPause");
        _luaFixedUpdate = g.Get<Action<float>?>("fixedUpdate");
        _uiCallbackBinder = g.Get<Action<LuaTable, Component, Type, string>?>("uiCallbackBinder");
    }

    /// <summary>Runs <c>require(scriptName)</c> followed by <paramref name="func"/> verbatim and returns the chunk's results.</summary>
    public static object?[] LoadScript(string scriptName, string? func = null) =>
        RequireEnv().DoString("return require('" + scriptName + "')" + func, "chunk");

    /// <summary>Authoring-time path of the script bound to <paramref name="go"/>, or "" when it has none.</summary>
    public static string GetLuaFilePathInEditor(SceneObject go)
    {
        var moduleName = go.GetComponent<ILuaScriptComponent>()?.LuaModuleName;
        return string.IsNullOrEmpty(moduleName) ? "" : LuaDevPathRelative + moduleName.Replace('.', '/') + KLuaExt;
    }

    protected override void Awake()
    {
        InstallCertificateValidation();
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        _instanceCount++;
        if (_instanceCount > 1)
        {
            Log.Error("just one instance pls: " + SceneObject.Name);
            return;
        }
        _owner = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        Init();
    }

    protected override void Update()
    {
        // A second, uninitialised host stays inert so it cannot drive or tear down the shared state.
        if (_owner != this)
            return;
        if (_restartPending)
            Restart();
        if (Input.GetKeyDown(KeyCode.Escape))
            CS2LuaEvent(2);
        if (LuaUpdate is { } luaUpdate)
        {
            ProfilerHelper.BeginHostSample("Lua update");
            try
            {
                luaUpdate(Time.DeltaTime, Time.UnscaledDeltaTime);
            }
            finally
            {
                ProfilerHelper.EndSample();
            }
        }
        if (Time.FrameCount % 100 == 0)
            _luaEnv?.Tick();
        UpdateEvent?.Invoke();
    }

    protected override void FixedUpdate()
    {
        if (_owner == this)
            _luaFixedUpdate?.Invoke(Time.FixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (_owner == this)
            _luaLateUpdate?.Invoke();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_owner == this)
            _luaAppPause?.Invoke(paused);
    }

    protected override void OnApplicationQuit()
    {
        if (_owner != this)
            return;
        IsAlive = false;
        CallQuitGlobal("onApplicationQuit");
        CallQuitGlobal("onLateAppQuit");
    }

    protected override void OnDestroy()
    {
        _instanceCount--;
        if (_owner != this)
            return;
        _owner = null;
        Dispose();
    }

    private static void Init()
    {
        // A boot that fails leaves the host dead, also after a restart.
        IsAlive = false;
        _clearLuaRefs = [];
        _luaScriptLoader = new LuaScriptLoader(LuaDevPath, KLuaExt);
        LuaLoaderCheckOverride(true);
        var env = new LuaEnv();
        _luaEnv = env;
        LuaExposure.Apply(env);
        env.DoString(LuaConsole.PrintChunk, "print");
        foreach (var name in (string[])["rapidjson", "pb", "pb.unsafe", "pb.slice"])
        {
            var open = Lua.Builtins.BuiltinModules.All.FirstOrDefault(m => m.Name == name).Open;
            if (open is not null)
                env.AddBuiltin(name, open);
        }
        env.AddLoader(_luaScriptLoader.Loader, _luaScriptLoader.DescribeMiss);
        EnvironmentCreated?.Invoke(env);

        var debugFile = Application.PersistentDataPath + "/debugable.lua";
        if (File.Exists(debugFile))
            env.DoString(File.ReadAllText(debugFile), "debugable");
        env.DoBuffer(LoadBuiltin("builtin_const.lua").Bytes, "builtin_const.lua.txt");
        env.DoBuffer(LoadBuiltin("bootstrap.lua").Bytes, "bootstrap.lua.txt");
        IsAlive = true;
    }

    private static void Dispose()
    {
        // Every step runs even when an earlier one fails: a step left out would keep the old environment alive.
        // Listeners Lua subscribed are callbacks the bridge counts; dropping them unreleased would keep the
        // environment from closing.
        foreach (var listener in UpdateEvent?.GetInvocationList() ?? [])
            TeardownStep("release an update listener", () => Release(_luaEnv, listener));
        UpdateEvent = null;
        if (_clearLuaRefs is { } refs)
        {
            _clearLuaRefs = null;
            foreach (var r in refs)
                TeardownStep($"clear the Lua references of '{Describe(r)}'", r.ClearLuaRef);
        }

        var env = _luaEnv;
        TeardownStep("release the content notification", () => Release(env, InitPipeLineNotify));
        InitPipeLineNotify = null;
        TeardownStep("release the frame callbacks", () => ReleaseCallbacks(env));
        // Running tweens may call Lua when they step or end: they end with the environment.
        TeardownStep("end the running tweens", () => GameEngine.Current?.Tweens.Clear());
        // The texts' localisation lookup is a Lua function the scripts installed.
        TeardownStep("drop the texts' localisation lookup", () =>
        {
            Release(env, Engine.UI.Text.LangId2String);
            Engine.UI.Text.LangId2String = null;
        });
        foreach (var hook in DisposeHooks)
            TeardownStep("run a teardown hook", hook);

        if (env is not null)
        {
            try
            {
                env.Dispose();
                _luaEnv = null;
            }
            catch (InvalidOperationException e)
            {
                DumpFunctionRefs(env);
                Log.Error(e.Message);
            }
        }
        _luaScriptLoader = null;
    }

    private static void TeardownStep(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            // Whatever one holder of Lua references throws, the others and the environment still go.
            Log.Error($"Failed to {what}: {e.Message}");
        }
    }

    private static string Describe(IClearLuaRef r) => r is Component { SceneObject: { } so } ? so.Name : r.GetType().Name;

    /// <summary>
    /// Drops other framework parts' Lua-set static hooks (the text localisation lookup) before the environment
    /// is disposed; their owners add one line here.
    /// </summary>
    internal static readonly List<Action> DisposeHooks = [SDKManager.DropLuaCallback];

    private static void DumpFunctionRefs(LuaEnv env)
    {
        try
        {
            env.DumpFunctionRefs();
        }
        catch (LuaException e)
        {
            Log.Error("Failed to dump the Lua function references: " + e.Message);
        }
    }

    /// <summary>
    /// Releases and clears the bound frame callbacks. The bridge counts held callbacks until they are released,
    /// so they are released here rather than left to the GC.
    /// </summary>
    private static void ReleaseCallbacks(LuaEnv? env)
    {
        Release(env, LuaUpdate);
        Release(env, _cs2luaEvent);
        Release(env, _luaLateUpdate);
        Release(env, _luaFixedUpdate);
        Release(env, _uiCallbackBinder);
        Release(env, _luaAppPause);
        LuaUpdate = null;
        _cs2luaEvent = null;
        _luaLateUpdate = null;
        _luaFixedUpdate = null;
        _uiCallbackBinder = null;
        _luaAppPause = null;
    }

    private static void Release(LuaEnv? env, Delegate? callback)
    {
        if (env is not null && callback is not null && !env.IsDisposed)
            env.ReleaseCallback(callback);
    }

    private static void CallQuitGlobal(string name)
    {
        if (_luaEnv is not { } env)
            return;
        var f = env.Global.Get<LuaFunctionRef?>(name);
        if (f is null)
            return;
        try
        {
            f.Call();
        }
        finally
        {
            f.Dispose();
        }
    }

    private static EngineTextAsset LoadBuiltin(string name) =>
        BuiltinResources.LoadText(name)
        ?? throw new FileNotFoundException($"Failed to load the built-in resource '{name}': it does not exist.", name);

    private static LuaEnv RequireEnv() =>
        _luaEnv ?? throw new InvalidOperationException("Failed to reach the Lua environment: none exists.");

    private static ContentOptions DefaultContentOptions() => new()
    {
        BuiltinResourcesPath = BuiltinResources.FolderPath
            ?? throw new InvalidOperationException("Failed to locate the content settings: no built-in resources folder is set."),
        PersistentDataPath = Application.PersistentDataPath,
    };

    private static Func<X509Certificate2?, X509Chain?, SslPolicyErrors, bool>? s_installedValidator;

    /// <summary>
    /// Adds the host's check to the validator installed before it: a certificate passes only when both accept it.
    /// A second host finds its own check already in place and adds nothing.
    /// </summary>
    private static void InstallCertificateValidation()
    {
        var earlier = Engine.Web.WebTransport.ServerCertificateValidator;
        if (earlier is not null && ReferenceEquals(earlier, s_installedValidator))
            return;
        Func<X509Certificate2?, X509Chain?, SslPolicyErrors, bool> combined = earlier is null
            ? AcceptWhenValid
            : (certificate, chain, errors) => earlier(certificate, chain, errors) && AcceptWhenValid(certificate, chain, errors);
        s_installedValidator = combined;
        Engine.Web.WebTransport.ServerCertificateValidator = combined;
    }

    /// <summary>Accepts a server certificate exactly when the platform's validation reports no errors.</summary>
    internal static bool AcceptWhenValid(X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        certificate is not null && errors == SslPolicyErrors.None;

    /// <summary>Returns the type-wide state to "not started"; tests only.</summary>
    internal static void ResetForTests()
    {
        try
        {
            Dispose();
        }
        catch (InvalidOperationException)
        {
        }
        _luaEnv = null;
        _restartPending = false;
        IsAlive = false;
        _instanceCount = 0;
        _owner = null;
        UpdateEvent = null;
    }
}
