using Orvik.Engine;

namespace Orvik.Player.Scenes;

/// <summary>F5 reboots the Lua environment, so edits in the development folder apply without restarting.</summary>
internal sealed class RestartKey : Behaviour
{
    /// <summary>The run whose failed boot a successful restart clears.</summary>
    public FirstSceneContext? Context { get; set; }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F5))
        {
            LuaAdapter.Restart();
            if (Context is { ExitCode: LuaBootScene.BootFailedExitCode } c && LuaAdapter.IsAlive)
                c.ExitCode = 0;
        }
    }
}
