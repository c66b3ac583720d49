using Orvik.Lua;

namespace Orvik;

/// <summary>
/// Re-runs one module and patches the functions of its returned table into the table <c>require</c> already handed
/// out, so code holding that table (a running screen) calls the new functions from the next call on.
/// </summary>
/// <remarks>
/// New functions take over the old functions' upvalues of the same name (<c>local M</c>, module-level state), so
/// the module's state survives. Values other than functions keep their old contents; keys the new table adds are
/// added; nested tables are patched the same way. A chunk that does not compile, fails while it runs or returns no
/// table patches nothing.
/// </remarks>
internal static class LuaHotReload
{
    private const string PatcherChunk = """
        local load, type, pairs, rawget, rawset, xpcall = load, type, pairs, rawget, rawset, xpcall
        local getupvalue, upvaluejoin, traceback, loaded = debug.getupvalue, debug.upvaluejoin, debug.traceback, package.loaded
        local function collect(t, into, seen)
          seen[t] = true
          for _, v in pairs(t) do
            if type(v) == 'function' then
              for i = 1, 255 do
                local name = getupvalue(v, i)
                if name == nil then break end
                if into[name] == nil then into[name] = { v, i } end
              end
            elseif type(v) == 'table' and not seen[v] then
              collect(v, into, seen)
            end
          end
        end
        local function patch(old, new, ups, seen, count)
          seen[old] = true
          for k, v in pairs(new) do
            local was = rawget(old, k)
            if type(v) == 'function' and (was == nil or type(was) == 'function') then
              for i = 1, 255 do
                local name = getupvalue(v, i)
                if name == nil then break end
                local from = ups[name]
                if from then upvaluejoin(v, i, from[1], from[2]) end
              end
              rawset(old, k, v)
              count = count + 1
            elseif type(v) == 'table' and type(was) == 'table' then
              if not seen[was] then count = patch(was, v, ups, seen, count) end
            elseif was == nil then
              rawset(old, k, v)
            end
          end
          return count
        end
        return function(name, text)
          local old = loaded[name]
          if type(old) ~= 'table' then return -1 end
          local chunk, err = load(text, '@' .. name, 't')
          if not chunk then error(err, 0) end
          local ok, new = xpcall(chunk, traceback, name)
          if not ok then error(new, 0) end
          if type(new) ~= 'table' then
            error("module '" .. name .. "' returned " .. type(new) .. " instead of a table", 0)
          end
          local ups = {}
          collect(old, ups, {})
          return patch(old, new, ups, {}, 0)
        end
        """;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LuaEnv, LuaFunctionRef> s_patchers = new();

    /// <summary>
    /// Reloads module <paramref name="moduleName"/> from <paramref name="text"/> in <paramref name="env"/>. Returns
    /// the number of functions patched, or -1 when the module is not loaded as a table (nothing to patch: the next
    /// <c>require</c> reads the file anyway). A compile error, a run-time error or a result that is not a table
    /// throws <see cref="LuaException"/> and leaves the old code in place.
    /// </summary>
    public static int Reload(LuaEnv env, string moduleName, byte[] text)
    {
        var patcher = s_patchers.GetValue(env, CreatePatcher);
        var result = patcher.Call(moduleName, text);
        return result.Length > 0 && result[0] is long n ? (int)n : -1;
    }

    private static LuaFunctionRef CreatePatcher(LuaEnv env) =>
        env.DoStringOne(PatcherChunk, "=hotreload") as LuaFunctionRef
        ?? throw new InvalidOperationException("Failed to create the hot reload patcher: its chunk returned no function.");
}
