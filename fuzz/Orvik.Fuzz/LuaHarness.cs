using KeraLua;
using Orvik.Lua;

namespace Orvik.Fuzz;

/// <summary>
/// A real Lua environment with the built-in modules and a chunk that defines <c>fuzz(data)</c>. The chunk calls the
/// reader under <c>pcall</c> and returns nil when the reader kept its contract, or the text of the fault.
/// </summary>
internal sealed class LuaHarness
{
    // Shared by every chunk: an error is the reader's own when it is a string in the error template.
    private const string Prelude = """
        local function own(err)
          if type(err) == "string" and err:find("^Failed to ") then return nil end
          return "error outside the contract: " .. tostring(err)
        end
        """;

    private readonly LuaEnv _env = new();

    public LuaHarness(string chunk, Action<LuaEnv>? setup = null)
    {
        setup?.Invoke(_env);
        _env.DoString(Prelude + "\n" + chunk, "=fuzz");
    }

    public void Run(byte[] input)
    {
        var lua = _env.Lua;
        int top = lua.GetTop();
        lua.GetGlobal("fuzz");
        lua.PushBuffer(input);
        var status = lua.PCall(1, 1, 0);
        string? fault = status == LuaStatus.OK
            ? (lua.IsNil(-1) ? null : lua.ToString(-1))
            : "the harness itself failed: " + lua.ToString(-1);
        lua.SetTop(top);
        if (fault is not null)
        {
            throw new ReaderFault(fault);
        }
    }
}
