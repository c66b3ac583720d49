namespace Orvik;

/// <summary>
/// The Lua half of the debugger: the line hook, breakpoints, stepping, the stack snapshot taken when execution
/// stops, and the values the client inspects. It runs in the game's own environment through the standard debug
/// library; the host half (<see cref="LuaDebugger"/>) speaks the protocol and waits while execution is stopped.
/// </summary>
internal static class LuaDebugCore
{
    /// <summary>Chunk name of the core: its own frames never show in a stack.</summary>
    public const string ChunkName = "=debugger";

    /// <summary>
    /// Called with the host's <c>stopped(reason, text)</c>, which waits while execution is stopped, and
    /// <c>install(on, everyLine, lines)</c>, which sets the line hook (<c>core.hook</c>) on the environment for the
    /// breakpoint lines (a comma-separated list) or every line; returns the core's table.
    /// </summary>
    public const string Chunk = """
        local stopped, sethost = ...
        local getinfo, getlocal, getupvalue = debug.getinfo, debug.getlocal, debug.getupvalue
        local type, tostring, pairs, load, pcall, rawlen, setmetatable, getmetatable, select =
          type, tostring, pairs, load, pcall, rawlen, setmetatable, getmetatable, select
        local sort, concat, sub, format = table.sort, table.concat, string.sub, string.format
        local G = _G

        local core = {}
        local bps, bpcount, bplines = {}, 0, {}
        local step, stepDepth = nil, 0
        local frames = nil
        local handles, nextHandle = {}, 0
        local scopes = setmetatable({}, { __mode = 'k' })
        local hook

        local MaxChildren, MaxText = 1000, 400

        local function clip(s)
          if #s > MaxText then return sub(s, 1, MaxText) .. '...' end
          return s
        end

        local function handle(v)
          nextHandle = nextHandle + 1
          handles[nextHandle] = v
          return nextHandle
        end

        local function show(v)
          local t = type(v)
          if t == 'string' then return clip(format('%q', v)), t, 0 end
          if t == 'table' then
            local ok, s = pcall(tostring, v)
            local n = rawlen(v)
            return clip((ok and s or 'table') .. (n > 0 and (' [' .. n .. ']') or '')), t, handle(v)
          end
          if t == 'userdata' then
            local ok, s = pcall(tostring, v)
            return clip(ok and s or 'userdata'), t, handle(v)
          end
          local ok, s = pcall(tostring, v)
          return clip(ok and s or t), t, 0
        end

        local function entry(name, v)
          local text, t, ref = show(v)
          return { name = name, value = text, type = t, ref = ref }
        end

        -- Levels as seen from the caller of depth(): how many frames lie below the running function.
        local function depth()
          local n = 0
          while getinfo(3 + n, 'S') do n = n + 1 end
          return n
        end

        local function frameEnv(level)
          local env = {}
          local info = getinfo(level + 1, 'f')
          if info and info.func then
            local i = 1
            while true do
              local n, v = getupvalue(info.func, i)
              if not n then break end
              env[n] = v
              i = i + 1
            end
          end
          local i = 1
          while true do
            local n, v = getlocal(level + 1, i)
            if not n then break end
            if sub(n, 1, 1) ~= '(' then env[n] = v end
            i = i + 1
          end
          return setmetatable(env, { __index = G })
        end

        -- A function the host calls has no name of its own; most are globals (update, lateUpdate).
        local function globalName(f)
          for k, v in pairs(G) do
            if v == f and type(k) == 'string' then return k end
          end
        end

        -- level: the level of the stopped function as seen from capture.
        local function capture(level)
          frames = {}
          while true do
            local info = getinfo(level, 'nSlf')
            if not info then break end
            if info.source ~= '=debugger' then
              local f = { source = info.source, line = info.currentline or 0, what = info.what, locals = {}, ups = {} }
              if info.what == 'C' then
                f.name = '[host] ' .. (info.name or '?')
              elseif info.what == 'main' then
                f.name = 'main chunk'
              else
                f.name = info.name or globalName(info.func) or ('function <' .. info.short_src .. ':' .. info.linedefined .. '>')
              end
              if info.what ~= 'C' then
                local i = 1
                while true do
                  local n, v = getlocal(level, i)
                  if not n then break end
                  if sub(n, 1, 1) ~= '(' then f.locals[#f.locals + 1] = { n, v } end
                  i = i + 1
                end
                i = 1
                while true do
                  local n, v = getupvalue(info.func, i)
                  if not n then break end
                  f.ups[#f.ups + 1] = { n, v }
                  i = i + 1
                end
              end
              frames[#frames + 1] = f
            end
            level = level + 1
          end
          return #frames
        end

        local function install()
          local lines = {}
          for line in pairs(bplines) do lines[#lines + 1] = line end
          pcall(sethost, bpcount > 0 or step ~= nil, step ~= nil, concat(lines, ','))
        end

        -- level: the stopped function's level as seen from the caller of stop.
        local function stop(reason, text, level, stackDepth)
          capture(level + 2)
          step = nil
          local ok = pcall(stopped, reason, text or '')
          frames, handles, nextHandle = nil, {}, 0
          if stackDepth then stepDepth = stackDepth end
          install()
        end

        hook = function(event, line)
          if frames then return end
          local lines = bplines[line]
          if lines then
            local info = getinfo(2, 'S')
            local set = bps[info.source]
            local cond = set and set[line]
            if cond then
              local hit = cond == true
              if not hit then
                local f = load('return ' .. cond, '=condition', 't', frameEnv(2))
                if f then
                  local ok, r = pcall(f)
                  hit = ok and r and true or false
                end
              end
              if hit then
                stop('breakpoint', nil, 2, depth())
                return
              end
            end
          end
          -- The core's own lines (the hook is installed from inside it) are never a place to stop.
          if step and getinfo(2, 'S').source ~= '=debugger' then
            local mode = step
            if mode == 'in' or mode == 'pause' then
              stop(mode == 'pause' and 'pause' or 'step', nil, 2, depth())
              return
            end
            local d = depth()
            if (mode == 'over' and d <= stepDepth) or (mode == 'out' and d < stepDepth) then
              stop('step', nil, 2, d)
            end
          end
        end

        local breakOnError = false
        function core.observeError(e)
          if not breakOnError or frames then return end
          local text = type(e) == 'string' and e or tostring(e)
          -- Levels: this observer, pcall, the environment's message handler, then the failing code.
          stop('exception', text, 4, nil)
        end

        function core.setBreakOnError(on) breakOnError = on end

        -- lines: array of { line, condition or '' }; returns an array of messages ('' when the line is set).
        function core.setBreakpoints(source, lines)
          local old = bps[source]
          if old then
            for line in pairs(old) do
              bplines[line] = bplines[line] - 1
              if bplines[line] == 0 then bplines[line] = nil end
              bpcount = bpcount - 1
            end
          end
          local set, messages = {}, {}
          for i = 1, #lines do
            local line, cond = lines[i][1], lines[i][2]
            local msg = ''
            if cond ~= '' then
              local f, err = load('return ' .. cond, '=condition', 't')
              if not f then msg = 'condition does not compile: ' .. err; cond = nil end
            else
              cond = true
            end
            if cond then
              if not set[line] then
                bplines[line] = (bplines[line] or 0) + 1
                bpcount = bpcount + 1
              end
              set[line] = cond
            end
            messages[i] = msg
          end
          bps[source] = next(set) and set or nil
          install()
          return messages
        end

        function core.resume(mode)
          step = mode ~= 'continue' and mode or nil
          if mode == 'pause' then install() end
        end

        function core.detach()
          bps, bpcount, bplines, step, breakOnError = {}, 0, {}, nil, false
          install()
        end

        function core.frames()
          local list = {}
          for i, f in ipairs(frames or {}) do
            list[i] = { name = f.name, source = f.source, line = f.line, what = f.what }
          end
          return list
        end

        local function pairsList(list)
          local t = {}
          for i, p in ipairs(list) do t[i] = entry(p[1], p[2]) end
          return t
        end

        -- kind: 'locals', 'upvalues' or 'globals'; returns a handle whose children are the scope's variables.
        function core.scope(index, kind)
          local f = frames and frames[index]
          if kind == 'globals' then return handle(G) end
          if not f then return 0 end
          local list = kind == 'locals' and f.locals or f.ups
          scopes[list] = true
          return handle(list)
        end

        local function keyText(k)
          if type(k) == 'string' then return k end
          if type(k) == 'number' then return '[' .. tostring(k) .. ']' end
          local s = show(k)
          return '[' .. s .. ']'
        end

        function core.children(ref)
          local v = handles[ref]
          if scopes[v] then return pairsList(v) end
          if type(v) ~= 'table' then return {} end
          local keys = {}
          for k in pairs(v) do
            keys[#keys + 1] = k
            if #keys >= MaxChildren then break end
          end
          sort(keys, function(a, b)
            local ta, tb = type(a), type(b)
            if ta ~= tb then return ta < tb end
            if ta == 'number' or ta == 'string' then return a < b end
            return tostring(a) < tostring(b)
          end)
          local list = {}
          for i, k in ipairs(keys) do list[i] = entry(keyText(k), v[k]) end
          local mt = getmetatable(v)
          if mt ~= nil then list[#list + 1] = entry('(metatable)', mt) end
          return list
        end

        function core.value(ref) return handles[ref] end

        function core.evaluate(index, expr)
          local f = frames and frames[index]
          local env = G
          if f then
            env = {}
            for _, p in ipairs(f.ups) do env[p[1]] = p[2] end
            for _, p in ipairs(f.locals) do env[p[1]] = p[2] end
            setmetatable(env, { __index = G })
          end
          local chunk, err = load('return ' .. expr, '=evaluate', 't', env)
          if not chunk then chunk, err = load(expr, '=evaluate', 't', env) end
          if not chunk then return false, err end
          local r = table.pack(pcall(chunk))
          if not r[1] then return false, tostring(r[2]) end
          if r.n < 2 then return true, entry('', nil) end
          return true, entry('', r[2])
        end

        function core.isStopped() return frames ~= nil end

        core.hook = hook

        return core
        """;
}
