using Orvik.Engine;

namespace Orvik;

/// <summary>
/// The one facade between the scripts and the platform SDK modules: Lua registers one result callback, asks for
/// init, login, logout, exit and role events, and the manager fans each request out to the modules that support it.
/// Every result reaches Lua as a string map whose "event" names it, at once when a callback is set and otherwise
/// queued until one is. Everything here runs on the main thread.
/// </summary>
public static class SDKManager
{
    /// <summary>SDK type used when a module sets it up with 0.</summary>
    internal const int MANUAL_SDK_TYPE = 100002;

    /// <summary>Advertising-channel type used when a module sets it up with none.</summary>
    internal const string MANUAL_ADV_TYPE = "";

    private static int _initSucCount;
    private static readonly List<ISDKImp> _sdks = [];
    private static Action<IDictionary<string, string>>? _callbackFunc;
    private static readonly Queue<IDictionary<string, string>> _notifyQueue = new();

    /// <summary>SDK channel type; 0 until a module sets it up.</summary>
    public static int SdkType { get; private set; }

    /// <summary>Advertising-channel type; null until a module sets it up.</summary>
    public static string? AdvType { get; private set; }

    /// <summary>True once <see cref="ReqInit"/> created at least one module; false again after <see cref="Cleanup"/>.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>True once any login module said the game must log in through it before play; never reset.</summary>
    public static bool LoginSdkBeforePlay { get; private set; }

    /// <summary>Stores the result callback, then hands it every result queued so far, oldest first.</summary>
    public static void SetCallbackFunc(Action<IDictionary<string, string>>? callback)
    {
        if (!ReferenceEquals(_callbackFunc, callback))
            ReleaseLuaCallback(_callbackFunc);
        _callbackFunc = callback;
        if (callback is null)
            return;
        // A callback that raises leaves the results behind it queued for the next registration.
        while (_notifyQueue.Count > 0 && ReferenceEquals(_callbackFunc, callback))
            callback(_notifyQueue.Dequeue());
    }

    /// <summary>Empties the queue and the module list, turns <see cref="Enabled"/> off and drops the callback.</summary>
    public static void Cleanup()
    {
        _notifyQueue.Clear();
        _sdks.Clear();
        Enabled = false;
        ReleaseLuaCallback(_callbackFunc);
        _callbackFunc = null;
    }

    /// <summary>Writes "SDK:" followed by <paramref name="msg"/> to the engine log.</summary>
    public static void Log(string msg) => Engine.Log.Info("SDK:" + msg);

    /// <summary>
    /// Creates every registered module and starts each in order. In the development editor nothing is created and
    /// <see cref="Enabled"/> stays as it was.
    /// </summary>
    public static void ReqInit()
    {
        if (PlatformServices.Device.IsEditor)
            return;
        _sdks.Clear();
        _initSucCount = 0;
        SdkMainThread.Capture();
        foreach (var factory in SDKModuleRegistry.Factories)
        {
            if (factory() is ISDKImp module)
                _sdks.Add(module);
        }
        var created = _sdks.Count > 0;
        // A module may report init success from inside its own ReqInit: the list is complete by then.
        foreach (var module in _sdks.ToArray())
        {
            module.ReqInit();
            if (module is ISDKLogin login && login.LoginSdkBeforePlay())
                LoginSdkBeforePlay = true;
        }
        Enabled = created;
    }

    public static void ReqLogin(IDictionary<string, string> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        foreach (var login in Modules<ISDKLogin>())
            login.ReqLogin(param);
    }

    public static void ReqLogout(IDictionary<string, string> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        foreach (var login in Modules<ISDKLogin>())
            login.ReqLogout(param);
    }

    /// <summary>True when a login module shows its own exit confirmation; false tells the scripts to show theirs.</summary>
    public static bool ReqShowExitConfirm()
    {
        foreach (var login in Modules<ISDKLogin>())
        {
            if (login.ReqShowExitConfirm())
                return true;
        }
        return false;
    }

    /// <summary>Exits through every login module, then quits the application unless one of them closes it.</summary>
    public static void ReqExit()
    {
        var closesItself = false;
        foreach (var login in Modules<ISDKLogin>())
        {
            closesItself |= login.WillExitAutoCloseApp();
            login.ReqExit();
        }
        if (!closesItself)
            Application.Quit();
    }

    public static void EvCreateRole(IDictionary<string, string> role)
    {
        ArgumentNullException.ThrowIfNull(role);
        foreach (var upload in Modules<ISDKUpload>())
            upload.EvCreateRole(role);
    }

    public static void EvRoleEnterGame(IDictionary<string, string> role)
    {
        ArgumentNullException.ThrowIfNull(role);
        foreach (var upload in Modules<ISDKUpload>())
            upload.EvRoleEnterGame(role);
    }

    public static void EvRoleUpdate(IDictionary<string, string> role)
    {
        ArgumentNullException.ThrowIfNull(role);
        foreach (var upload in Modules<ISDKUpload>())
            upload.EvRoleUpdate(role);
    }

    public static void EvCustom(string evName, IDictionary<string, string> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        foreach (var upload in Modules<ISDKUpload>())
            upload.EvCustom(evName, param);
    }

    /// <summary>Sets the channel types; 0 and null mean the manual defaults.</summary>
    internal static void SetupSdkType(int sdkType, string? advType)
    {
        SdkType = sdkType == 0 ? MANUAL_SDK_TYPE : sdkType;
        AdvType = advType ?? MANUAL_ADV_TYPE;
    }

    /// <summary>
    /// Names the result with "event" = <paramref name="key"/> (replacing any entry of that name) and calls the
    /// callback before returning, or queues the result while there is none.
    /// </summary>
    internal static void NotifyLua(string key, IDictionary<string, string> param)
    {
        param["event"] = key;
        if (_callbackFunc is { } callback)
            callback(param);
        else
            _notifyQueue.Enqueue(param);
    }

    /// <summary>Counts a module's init success; "init" success goes out when the count equals the module count.</summary>
    internal static void NotifyInitSuccess()
    {
        _initSucCount++;
        if (_initSucCount == _sdks.Count)
            NotifyLua("init", Map("res", "success"));
    }

    internal static void NotifyInitFailed() => NotifyLua("init", Map("res", "failed"));

    internal static void NotifyLoginSuccess(string uri) => NotifyLoginSuccess(uri, null);

    /// <summary>
    /// "login" success with the account-binding path; <paramref name="token"/>, when the service gave one, is the
    /// signed account token the game server checks the path against.
    /// </summary>
    internal static void NotifyLoginSuccess(string uri, string? token)
    {
        var map = Map("res", "success");
        map["uri"] = uri;
        if (token is not null)
            map["token"] = token;
        NotifyLua("login", map);
    }

    internal static void NotifyLoginFailed() => NotifyLua("login", Map("res", "failed"));

    internal static void NotifySwitchAccountSuccess() => NotifyLua("switchAccount", Map("res", "success"));

    internal static void NotifyLogoutSuccess() => NotifyLua("logout", Map("res", "success"));

    internal static void NotifyShowExitConfirmFailed() => NotifyLua("showExitConfirmFailed", new Dictionary<string, string>());

    /// <summary>The modules in use, in order (tests and diagnostics).</summary>
    internal static IReadOnlyList<ISDKImp> Modules() => _sdks;

    internal static int QueuedCount => _notifyQueue.Count;

    /// <summary>
    /// Drops the Lua callback before the environment goes away, without touching modules or queue: results
    /// reported meanwhile wait for the scripts' next <see cref="SetCallbackFunc"/>.
    /// </summary>
    internal static void DropLuaCallback()
    {
        ReleaseLuaCallback(_callbackFunc);
        _callbackFunc = null;
    }

    /// <summary>Returns every field to its first-use state; tests only.</summary>
    internal static void ResetForTests()
    {
        Cleanup();
        _initSucCount = 0;
        SdkType = 0;
        AdvType = null;
        LoginSdkBeforePlay = false;
        SDKModuleRegistry.Factories = SDKModuleRegistry.Default;
    }

    // Iterates a snapshot: a module may re-enter the manager (a synchronous result whose Lua handler calls ReqInit).
    private static IEnumerable<T> Modules<T>()
    {
        foreach (var module in _sdks.ToArray())
        {
            if (module is T typed)
                yield return typed;
        }
    }

    // The bridge counts a Lua function held by the host until it is released.
    private static void ReleaseLuaCallback(Delegate? callback)
    {
        if (callback is not null && LuaAdapter.GetLuaEnv() is { IsDisposed: false } env)
            env.ReleaseCallback(callback);
    }

    private static Dictionary<string, string> Map(string key, string value) => new(StringComparer.Ordinal) { [key] = value };
}
