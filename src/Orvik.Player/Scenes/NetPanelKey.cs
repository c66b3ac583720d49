using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Player.Scenes;

/// <summary>
/// F2 shows or hides the sample game's network panel (the Lua module "net.panel"); with <see cref="OpenAtStart"/>
/// the panel opens by itself once the game's content is ready.
/// </summary>
internal sealed class NetPanelKey : Behaviour
{
    public const string PanelModule = "net.panel";

    /// <summary>Closes the panel and its connection while the environment can still run it (restart, quit).</summary>
    private static readonly Action s_shutdown = ShutDown;

    public bool OpenAtStart { get; set; }

    protected override void Awake()
    {
        if (!LuaAdapter.DisposeHooks.Contains(s_shutdown))
            LuaAdapter.DisposeHooks.Add(s_shutdown);
    }

    protected override void Update()
    {
        if (OpenAtStart && SyncAddressable.Ready)
        {
            OpenAtStart = false;
            Call(".open()");
        }
        if (Input.GetKeyDown(KeyCode.F2))
            Call(".toggle()");
    }

    private static void ShutDown()
    {
        if (LuaAdapter.GetLuaEnv() is not { IsDisposed: false } env)
            return;
        try
        {
            // Only a panel that was loaded has anything to close.
            env.DoString($"local panel = package.loaded['{PanelModule}'] if type(panel) == 'table' then panel.shutdown() end", "netpanel-shutdown");
        }
        catch (LuaException e)
        {
            Log.Error($"Failed to shut the network panel down: {e.Message}");
        }
    }

    private static void Call(string func)
    {
        if (!LuaAdapter.IsAlive)
            return;
        try
        {
            LuaAdapter.LoadScript(PanelModule, func);
        }
        catch (LuaException e)
        {
            Log.Error($"Failed to run '{PanelModule}{func}': {e.Message}");
        }
    }
}
