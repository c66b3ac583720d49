using Orvik.Engine;

namespace Orvik.Player.Scenes;

/// <summary>F5 reboots the Lua environment, so edits in the development folder apply without restarting.</summary>
internal sealed class RestartKey : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F5))
            LuaAdapter.Restart();
    }
}
