using KeraLua;

namespace Orvik.Lua.Tests.Builtins;

/// <summary>A real <see cref="LuaEnv"/> (which registers the built-in modules) with helpers for Lua snippets.</summary>
internal sealed class BuiltinLua : IDisposable
{
    private readonly LuaEnv _env = new();

    public BuiltinLua() => State.Encoding = System.Text.Encoding.UTF8;

    public KeraLua.Lua State => _env.Lua;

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
        int top = State.GetTop();
        string? error = TryRun(code, out _);
        Assert.NotNull(error);
        Assert.Equal(top, State.GetTop());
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

    public void Dispose() => _env.Dispose();
}
