using Orvik.Engine;

namespace Orvik.Player.LuaTools;

/// <summary>Lets the run's Lua debugger take its client's requests once a frame, between the game's Lua calls.</summary>
internal sealed class LuaDebuggerPump : Behaviour
{
    protected override void Update() => LuaDevTools.Debugger?.Pump();
}
