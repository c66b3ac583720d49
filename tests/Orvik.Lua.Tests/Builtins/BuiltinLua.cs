using KeraLua;
using Orvik.Lua.Builtins;

namespace Orvik.Lua.Tests.Builtins;

/// <summary>A real Lua state with the built-in modules preloaded for <c>require</c>.</summary>
internal sealed class BuiltinLua : IDisposable
{
    public BuiltinLua()
    {
        State = new KeraLua.Lua { Encoding = System.Text.Encoding.UTF8 };
        State.OpenLibs();
        State.GetGlobal("package");
        State.GetField(-1, "preload");
        foreach ((string name, LuaFunction open) in BuiltinModules.All)
        {
            State.PushCFunction(open);
            State.SetField(-2, name);
        }
        State.Pop(2);
    }

    public KeraLua.Lua State { get; }

    /// <summary>Runs a chunk and returns its first result as text (tostring); fails the test on a Lua error.</summary>
    public string? Run(string code)
    {
        int top = State.GetTop();
        string? error = TryRun(code, out string? result);
        Assert.True(error == null, error);
        Assert.Equal(top, State.GetTop());
        return result;
    }

    /// <summary>Runs a chunk whose first result is a string and returns its raw bytes.</summary>
    public byte[] RunBytes(string code)
    {
        int top = State.GetTop();
        Assert.True(State.LoadString(code, "=test") == LuaStatus.OK && State.PCall(0, 1, 0) == LuaStatus.OK, State.ToString(-1));
        Assert.True(State.IsString(-1), "the chunk must return a string");
        byte[] bytes = State.ToBuffer(-1);
        State.SetTop(top);
        return bytes;
    }

    public void SetBytes(string global, byte[] bytes)
    {
        State.PushBuffer(bytes);
        State.SetGlobal(global);
    }

    /// <summary>Runs a chunk that must fail and returns the error message.</summary>
    public string Fail(string code)
    {
        string? error = TryRun(code, out _);
        Assert.NotNull(error);
        return error!;
    }

    private string? TryRun(string code, out string? result)
    {
        result = null;
        int top = State.GetTop();
        State.GetGlobal("tostring");
        if (State.LoadString(code, "=test") != LuaStatus.OK || State.PCall(0, 1, 0) != LuaStatus.OK)
        {
            string message = State.ToString(-1);
            State.SetTop(top);
            return message;
        }
        State.Call(1, 1);
        result = State.IsNil(-1) ? null : State.ToString(-1);
        State.SetTop(top);
        return null;
    }

    public void Dispose() => State.Dispose();
}
