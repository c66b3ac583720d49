using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Player.Scenes;

/// <summary>
/// Before the Lua environment goes away (restart, quit), lets a running content update (the Lua module
/// "update.main") close its screen and cancel its requests, so no UI callback or request bound to Lua outlives it.
/// </summary>
internal static class ContentUpdateShutdown
{
    public const string Chunk =
        "local u = package.loaded['update.main'] if type(u) == 'table' and u.onQuit then u.onQuit() end";

    private static readonly Action s_hook = Run;

    public static void Install()
    {
        if (!LuaAdapter.DisposeHooks.Contains(s_hook))
            LuaAdapter.DisposeHooks.Add(s_hook);
    }

    private static void Run()
    {
        if (LuaAdapter.GetLuaEnv() is not { IsDisposed: false } env)
            return;
        try
        {
            env.DoString(Chunk, "content-update-shutdown");
        }
        catch (LuaException e)
        {
            Log.Error($"Failed to close the content update: {e.Message}");
        }
    }
}
