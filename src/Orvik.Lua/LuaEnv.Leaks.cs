/*
 * Finds Lua tables that keep growing, by running a Lua script that walks everything strongly
 * reachable from the registry. `TakeLeakSnapshot` runs it in "base" mode and keeps a table of
 * entry counts; `CompareLeakSnapshot` passes that table back and collects the tables whose count
 * has risen, each with a path from the registry. The counts stay on the Lua side, keyed weakly by
 * the tables themselves, so a baseline does not keep the measured tables alive. Both methods
 * compile the script through `LoadFunction`, which also serves as a general way to load a chunk
 * without running it.
 */
namespace Orvik.Lua;

public sealed partial class LuaEnv
{
    // Breadth-first walk from the registry through table keys, values, metatables and function upvalues; each
    // table is reached once, by its shortest strong path. The snapshot tables, the registry itself (its slots are the host's
    // references, listed by DumpFunctionRefs) and weak tables (they hold nothing alive) are not counted.
    private const string LeakWalker = """
        local mode, baseline = ...
        local next, type, getmt, getup = next, type, debug.getmetatable, debug.getupvalue
        local reg = debug.getregistry()
        local seen, parent, pkey = {}, {}, {}
        local queue, head = { reg }, 1
        seen[reg] = true
        if baseline then seen[baseline] = true end
        local sizes = setmetatable({}, { __mode = "k" })
        seen[sizes] = true
        local count = 0
        local grown = {}
        local function push(v, from, key)
            local tv = type(v)
            if (tv == "table" or tv == "function") and not seen[v] then
                seen[v] = true
                parent[v] = from
                pkey[v] = key
                queue[#queue + 1] = v
            end
        end
        local function seg(k)
            if type(k) == "string" then
                if k:match("^[%a_][%w_]*$") then return "." .. k end
                return string.format("[%q]", k)
            end
            return "[" .. tostring(k) .. "]"
        end
        while head <= #queue do
            local t = queue[head]
            queue[head] = false
            head = head + 1
            if type(t) == "table" then
                local mt = getmt(t)
                local wmode = type(mt) == "table" and rawget(mt, "__mode")
                local weak = type(wmode) == "string"
                -- Weak references keep nothing alive, so no path runs through them (an older baseline's
                -- weak-keyed sizes would otherwise be everything's shortest path until the host frees it).
                local weakk = weak and wmode:find("k", 1, true) ~= nil
                local weakv = weak and wmode:find("v", 1, true) ~= nil
                local n = 0
                for k, v in next, t do
                    n = n + 1
                    if not weakv then push(v, t, seg(k)) end
                    if not weakk then push(k, t, "(key)") end
                end
                push(mt, t, "(metatable)")
                if t == reg or weak then
                    -- not counted
                elseif mode == "base" then
                    sizes[t] = n
                    count = count + 1
                else
                    local before = baseline and baseline[t]
                    if (baseline == nil) or (before ~= nil and n > before) then
                        local path, p, depth = {}, t, 0
                        while p ~= reg and p ~= nil and depth < 64 do
                            table.insert(path, 1, pkey[p])
                            p = parent[p]
                            depth = depth + 1
                        end
                        table.insert(path, 1, "registry")
                        grown[#grown + 1] = { path, before or 0, n }
                    end
                end
            else
                local i = 1
                while true do
                    local name, v = getup(t, i)
                    if name == nil then break end
                    push(v, t, "(upvalue " .. (name ~= "" and name or tostring(i)) .. ")")
                    i = i + 1
                end
            end
        end
        if mode == "base" then return sizes, count end
        return grown, #grown
        """;

    /// <summary>Baseline for the table-growth checker: every table reachable from the registry with its entry count.</summary>
    public LuaLeakSnapshot TakeLeakSnapshot()
    {
        using LuaFunctionRef walker = LoadFunction(LeakWalker, "=leakcheck");
        // In "base" mode the script returns the weak-keyed size table and the number of tables
        // counted. The table is handed to the snapshot and deliberately not disposed here, because
        // a later comparison needs it.
        object?[] r = walker.Call("base", null);
        return new LuaLeakSnapshot((LuaTable)r[0]!, Convert.ToInt32(r[1], System.Globalization.CultureInfo.InvariantCulture), []);
    }

    /// <summary>The tables that grew since <paramref name="baseline"/>; with no baseline every reachable table counts.</summary>
    public LuaLeakSnapshot CompareLeakSnapshot(LuaLeakSnapshot? baseline)
    {
        using LuaFunctionRef walker = LoadFunction(LeakWalker, "=leakcheck");
        // A null baseline reaches the script as nil, and then each counted table is reported with
        // a previous size of 0. With a baseline, a table is reported only if it was present then
        // and has more entries now: 10 to 12 is listed, while 12 to 12 and a table created since
        // are not.
        object?[] r = walker.Call("compare", baseline?.Sizes);
        var grown = new List<LuaGrownTable>();
        // The result list, its entries and their paths are handles to Lua tables that are needed
        // only while copying, so each is disposed as soon as its data is in .NET objects.
        using (var list = (LuaTable)r[0]!)
        {
            foreach (object? item in list.ToList())
            {
                // Each entry is a Lua array of path, old count and new count, indexed from 1. This
                // order must match the constructor `{ path, before or 0, n }` in the script.
                using var entry = (LuaTable)item!;
                using var path = (LuaTable)entry[1]!;
                // The path holds strings only, which the cast relies on: "registry" first, then
                // segments such as "[2]" and ".cache". The script stops climbing after 64 steps,
                // so a deeper table keeps just the segments nearest to it.
                grown.Add(new LuaGrownTable(
                    path.ToList().Select(s => (string)s!).ToList(),
                    Convert.ToInt32(entry[2], System.Globalization.CultureInfo.InvariantCulture),
                    Convert.ToInt32(entry[3], System.Globalization.CultureInfo.InvariantCulture)));
            }
        }

        // A comparison has no size table to hand over, only the number of reported tables and
        // their details.
        return new LuaLeakSnapshot(null, grown.Count, grown);
    }

    /// <summary>Compiles a chunk into a function reference without running it.</summary>
    public LuaFunctionRef LoadFunction(string text, string chunkName)
    {
        IntPtr l = CheckState();
        // The height is recorded before loading so that both exits can drop whatever the load left
        // on the stack.
        int top = Native.LuaNative.lua_gettop(l);
        if (Native.LuaNative.LoadBuffer(l, System.Text.Encoding.UTF8.GetBytes(text), chunkName) != Native.LuaNative.Ok)
        {
            // On failure Lua leaves the error message on top of the stack, so it must be copied to
            // a string before `lua_settop` removes it.
            string msg = Native.LuaNative.ToStringValue(l, -1) ?? "syntax error";
            Native.LuaNative.lua_settop(l, top);
            throw new LuaException(msg);
        }

        // The reference is taken while the compiled function is still on the stack; after the
        // reset below, nothing else would keep it from being collected. The caller owns the
        // returned reference and should dispose it, as both snapshot methods do.
        var f = new LuaFunctionRef(this, RefFunction(l, -1));
        Native.LuaNative.lua_settop(l, top);
        return f;
    }
}
