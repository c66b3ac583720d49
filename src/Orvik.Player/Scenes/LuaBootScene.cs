using Orvik.Content;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Player.LuaTools;

namespace Orvik.Player.Scenes;

/// <summary>
/// The game: the main-thread dispatcher and the Lua host, which boots the built-in start files. A boot that fails
/// ends the run with a non-zero exit code; the reason is already in the log on standard error.
/// </summary>
internal sealed class LuaBootScene : IFirstScene
{
    /// <summary>Exit code of a run whose built-in scripts failed to boot.</summary>
    public const int BootFailedExitCode = 3;

    public string Name => "lua";

    public string Description => "the sample game, the default";

    public int DefaultRank => 100;

    public void Build(FirstSceneContext context)
    {
        var engine = context.Engine;
        // The game's screens draw text in the window.
        OutlineGlyphRasterizer.Install();
        if (engine.Options.BuiltinResourcesPath is { } resources)
        {
            ContentSystem.DefaultOptions = () => new ContentOptions
            {
                BuiltinResourcesPath = resources,
                PersistentDataPath = engine.PersistentDataPath,
            };
        }
        // The scripts read where the servers are while they boot.
        if (LaunchServers.Start(context.Options, engine.Log) is { } servers)
            context.AtRunEnd.Add(() => LaunchServers.Stop(servers));
        LaunchSdkServices.Install(context);
        ContentUpdateShutdown.Install();
        // The dispatcher comes first: the start files may already open connections.
        new SceneObject("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        LuaDevTools.Install(context);
        var host = new SceneObject("LuaHost");
        host.AddComponent<LuaAdapter>();
        if (!LuaAdapter.IsAlive)
        {
            // Headless there is no one to fix it; the window shows the error and waits for F5.
            if (context.Options.Headless)
            {
                context.Quit(BootFailedExitCode);
                return;
            }
            context.ExitCode = BootFailedExitCode;
        }
        host.AddComponent<RestartKey>().Context = context;
        host.AddComponent<LuaDevWatcher>();
        if (LuaDevTools.Debugger is not null)
            host.AddComponent<LuaDebuggerPump>();
        host.AddComponent<NetPanelKey>().OpenAtStart = context.Options.OpenNetPanel;
    }
}
