/*
 * Connects a debugger client to the Lua core and serves it from the game's main thread. An
 * acceptor thread leaves each new connection in _pendingClient; Pump takes it over, loads the core
 * into the current environment and lets Drain pass queued requests to Handle. When the core stops
 * execution it calls OnStopped, which runs the same Drain in its own loop until _resume is set, so
 * requests are served while the frame loop stands still. Breakpoints and the error flag are also
 * kept here, because the core is loaded anew into each environment.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text.Json.Nodes;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// The Lua debugger: a Debug Adapter Protocol server on a loopback port for one client at a time. Breakpoints by
/// file and line (with conditions), stepping, pause, the stack, variables and evaluation act on the host's Lua
/// environment, also across restarts. Without a client nothing is hooked; with one, the line hook is installed only
/// while breakpoints are set or a step or pause is under way. While execution is stopped the game's frame loop
/// stands still inside the stopped call and <see cref="WhilePaused"/> keeps the window drawn.
/// </summary>
internal sealed class LuaDebugger : IDisposable
{
    /// <summary>Variable references at and above this name host objects, below it Lua values.</summary>
    private const int HostObjectBase = 1_000_000;

    private const int MaxHostMembers = 200;
    private const int MaxHostFrames = 4;

    private readonly TcpListener _listener;
    private readonly Thread _acceptor;
    /// <summary>
    /// Accepted breakpoints by chunk name, the copy that AttachTo replays into a new environment.
    /// Lines whose condition did not compile are left out.
    /// </summary>
    private readonly Dictionary<string, List<(int Line, string Condition)>> _breakpoints = new(StringComparer.Ordinal);
    /// <summary>
    /// Host objects the client can expand, by reference number. Cleared when a stop ends or the
    /// client detaches; after that an old number may come to name another object.
    /// </summary>
    private readonly Dictionary<int, object> _hostObjects = [];
    private readonly Action<string, string> _stopped;
    private readonly Action<bool, bool, string> _install;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Hand-over slot: the acceptor thread fills it and Pump empties it on the main thread;
    /// volatile so that the main thread sees the new value.
    /// </summary>
    private volatile DapConnection? _pendingClient;
    private DapConnection? _client;
    /// <summary>
    /// The environment last attached to, set even when loading the core failed, so that Pump does
    /// not try again every frame.
    /// </summary>
    private LuaEnv? _coreEnv;
    private LuaTable? _core;
    private LuaFunctionRef? _observer;
    private LuaFunctionRef? _hook;
    private bool _breakOnError;
    /// <summary>
    /// Ends the wait in OnStopped; set by a resume request and by Detach.
    /// </summary>
    private bool _resume;
    private bool _disposed;
    private string? _sourceRoot;
    private List<string> _hostFrames = [];

    /// <summary>Listens on 127.0.0.1:<paramref name="port"/> (0 picks a free port, see <see cref="Port"/>).</summary>
    public LuaDebugger(int port)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start(1);
        // Read back after Start, because port 0 becomes a real port number when the socket is
        // bound.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _stopped = OnStopped;
        _install = InstallHook;
        _acceptor = new Thread(AcceptLoop) { IsBackground = true, Name = "Lua debugger listener" };
        _acceptor.Start();
        LuaAdapter.EnvironmentCreated += OnEnvironmentCreated;
    }

    public int Port { get; }

    /// <summary>Called over and over while execution is stopped (the window redraws here); by default it sleeps briefly.</summary>
    public Action? WhilePaused { get; set; }

    /// <summary>True while a client is connected and has finished its configuration.</summary>
    public bool IsConfigured { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True while the line hook is needed (breakpoints set); for the benchmarks and tests.</summary>
    public bool HasBreakpoints => _breakpoints.Values.Any(l => l.Count > 0);

    /// <summary>Main thread, once a frame: takes a new client, handles its requests, follows environment restarts.</summary>
    public void Pump()
    {
        if (_pendingClient is { } fresh)
        {
            _pendingClient = null;
            // A live client keeps its place and the newcomer is closed; a client whose connection
            // has closed gives way at once.
            if (_client is { IsClosed: false })
            {
                fresh.Dispose();
                ReportOnce("second", "Failed to accept a second Lua debugger client: one is already attached.");
            }
            else
            {
                _client = fresh;
                _reported.Clear();
            }
        }
        if (_client is null)
            return;
        // Attaching runs Lua code, so it waits for a moment when the environment is idle. It comes
        // before Drain so that requests handled in this call already reach the new core.
        if (LuaAdapter.GetLuaEnv() is { IsDisposed: false } env && env != _coreEnv && !env.IsRunning)
            AttachTo(env);
        Drain();
    }

    /// <summary>
    /// Blocks until a client has connected and finished configuring (its breakpoints are set), keeping
    /// <see cref="WhilePaused"/> running; returns false when <paramref name="keepWaiting"/> gives up first.
    /// </summary>
    public bool WaitForClient(Func<bool>? keepWaiting = null)
    {
        while (!IsConfigured)
        {
            if (keepWaiting is not null && !keepWaiting())
                return false;
            Pump();
            Idle();
        }
        return true;
    }

    /// <summary>Drops the client and everything it set, and lets stopped execution go on (the window is closing).</summary>
    public void Release()
    {
        // Detach also sets _resume, so a stop under way ends once control is back in its loop. The
        // listener stays open, so a client can connect again later.
        Detach();
        _client?.Dispose();
        _client = null;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        LuaAdapter.EnvironmentCreated -= OnEnvironmentCreated;
        Detach();
        _client?.Dispose();
        _pendingClient?.Dispose();
        // Stopping the listener makes a blocked accept throw, which ends the acceptor thread; the
        // join waits at most two seconds for that.
        _listener.Stop();
        _acceptor.Join(TimeSpan.FromSeconds(2));
    }

    private void AcceptLoop()
    {
        while (!_disposed)
        {
            try
            {
                var client = _listener.AcceptTcpClient();
                // A connection starts reading in its constructor, so requests queue up before Pump
                // takes it. An older one still waiting in the slot is closed in favour of the new
                // one.
                var previous = Interlocked.Exchange(ref _pendingClient, new DapConnection(client));
                previous?.Dispose();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
        }
    }

    private void OnEnvironmentCreated(LuaEnv env)
    {
        // Attaches at once instead of at the next Pump, so the breakpoints are there as early as
        // the event allows. Without a live client nothing is loaded.
        if (_client is { IsClosed: false })
            AttachTo(env);
    }

    /// <summary>Loads the core into <paramref name="env"/> and applies the client's breakpoints there.</summary>
    private void AttachTo(LuaEnv env)
    {
        // The old core goes first, since the fields that hold its references are overwritten below
        // and an old environment still alive would keep its hook.
        ReleaseCore();
        try
        {
            // Loads the core under its own chunk name, which the core compares to keep its own
            // lines out of stacks and steps. The two delegates arrive as the chunk's arguments,
            // and the table it returns is the core.
            using var loader = (LuaFunctionRef)env.DoStringOne("return function(src, name) return assert(load(src, name, 't')) end", LuaDebugCore.ChunkName)!;
            using var chunk = (LuaFunctionRef)loader.Call(LuaDebugCore.Chunk, LuaDebugCore.ChunkName)[0]!;
            _core = (LuaTable)chunk.Call(_stopped, _install)[0]!;
            _coreEnv = env;
            _observer = _core.Get<LuaFunctionRef>("observeError");
            // Must be set before the breakpoints are replayed: each replay makes the core call
            // InstallHook, which removes the hook while _hook is null.
            _hook = _core.Get<LuaFunctionRef>("hook");
            env.SetErrorObserver(_observer);
            CallCore("setBreakOnError", _breakOnError);
            foreach (var (source, lines) in _breakpoints)
                SetCoreBreakpoints(source, lines);
        }
        catch (Exception e) when (e is LuaException or InvalidCastException or NullReferenceException)
        {
            ReportOnce("core", "Failed to start the Lua debugger in the environment: " + e.Message);
            _core = null;
            _coreEnv = env;
        }
    }

    private void ReleaseCore()
    {
        if (_coreEnv is { IsDisposed: false } env && _core is not null)
        {
            try
            {
                // Makes the core forget breakpoints and steps and ask for the hook's removal. A
                // Lua error here is dropped, because the steps below remove the hook and the
                // references anyway.
                CallCore("detach");
                env.SetErrorObserver(null);
            }
            catch (LuaException)
            {
            }
        }
        if (_coreEnv is { IsDisposed: false } hooked)
            hooked.SetLineHook(null, null);
        _observer?.Dispose();
        _hook?.Dispose();
        _core?.Dispose();
        _observer = null;
        _hook = null;
        _core = null;
        // With this null, an InstallHook call still to come from the old core, as when a stop
        // unwinds after a disconnect, returns without effect.
        _coreEnv = null;
    }

    /// <summary>The core's request for the line hook: off, on for the breakpoint lines, or on for every line.</summary>
    private void InstallHook(bool on, bool everyLine, string lines)
    {
        if (_coreEnv is not { IsDisposed: false } env)
            return;
        if (!on || _hook is null)
        {
            env.SetLineHook(null, null);
            return;
        }
        // Null asks for every line, as a step or pause needs. Otherwise "12,40" becomes { 12, 40
        // }, the lines of all files together, so the core's hook still has to compare the source
        // before it stops.
        var set = everyLine ? null : lines.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => int.Parse(t, NumberStyles.None, CultureInfo.InvariantCulture)).ToArray();
        env.SetLineHook(_hook, set);
    }

    /// <summary>
    /// Calls a function of the core by name. Without a core or a live environment it returns an
    /// empty array, which callers read as no answer. Lua errors pass through to the caller.
    /// </summary>
    private object?[] CallCore(string name, params object?[] args)
    {
        if (_core is null || _coreEnv is not { IsDisposed: false })
            return [];
        using var f = _core.Get<LuaFunctionRef?>(name);
        return f?.Call(args) ?? [];
    }

    /// <summary>
    /// Drops all that the client has set but leaves closing the connection to the caller. Setting
    /// _resume lets a stop in progress go on.
    /// </summary>
    private void Detach()
    {
        ReleaseCore();
        _breakpoints.Clear();
        _breakOnError = false;
        _hostObjects.Clear();
        IsConfigured = false;
        _resume = true;
    }

    private void Idle()
    {
        // The callback sets its own pace. Without one, a connected client makes this wait up to 10
        // ms, or less when a message arrives.
        if (WhilePaused is { } redraw)
            redraw();
        else
            _client?.Arrived.WaitOne(10);
    }

    /// <summary>
    /// Handles queued messages without waiting for more. Calls can nest: an evaluate request sent
    /// while nothing is stopped may hit a breakpoint, and OnStopped then drains the same queue.
    /// </summary>
    private void Drain()
    {
        var client = _client;
        while (client is not null && client.Inbox.TryDequeue(out var incoming))
        {
            if (incoming.Message is null)
            {
                if (incoming.Error is not null)
                    ReportOnce("read", "Failed to read a Lua debugger message: " + incoming.Error + ". The client is disconnected.");
                Detach();
                client.Dispose();
                if (_client == client)
                    _client = null;
                return;
            }
            Handle(client, incoming.Message);
        }
    }

    /// <summary>
    /// Runs inside the Lua call that stopped, after the core has captured the stack; the game goes
    /// on when this returns. Without a live client it returns at once instead of waiting for a
    /// resume that cannot come.
    /// </summary>
    private void OnStopped(string reason, string text)
    {
        if (_client is not { IsClosed: false } client)
            return;
        try
        {
            IsPaused = true;
            // Cleared before the wait, because an earlier resume or detach leaves it true and
            // would end this stop at once.
            _resume = false;
            // Taken now, while the callers of Lua are still on this thread's stack; later
            // stackTrace requests are answered from the list.
            _hostFrames = HostFrames();
            var body = new JsonObject { ["reason"] = reason, ["threadId"] = 1, ["allThreadsStopped"] = true };
            if (text.Length > 0)
            {
                body["description"] = reason == "exception" ? "Lua error" : reason;
                body["text"] = text;
            }
            client.SendEvent("stopped", body);
            while (!_resume && _client == client && !client.IsClosed)
            {
                Drain();
                if (!_resume)
                    Idle();
            }
            // A client that vanished while stopped leaves the game running without breakpoints.
            if (client.IsClosed)
                Drain();
        }
        catch (Exception e)
        {
            ReportOnce("stopped", "Failed to serve the Lua debugger while stopped: " + e.Message);
        }
        finally
        {
            IsPaused = false;
            _hostObjects.Clear();
        }
    }

    /// <summary>The host methods below the Lua stack (what called into Lua), innermost first.</summary>
    private static List<string> HostFrames()
    {
        var names = new List<string>();
        var bridge = typeof(LuaEnv).Assembly;
        // Walks outwards from the caller and passes over the bridge, the debugger, System
        // namespaces and compiler-generated types, which would bury the host methods of interest.
        foreach (var frame in new System.Diagnostics.StackTrace(1, false).GetFrames())
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            if (method is null || type is null || type.Assembly == bridge || type == typeof(LuaDebugger) || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true
                || type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
                continue;
            names.Add(type.Name + "." + method.Name);
            if (names.Count == MaxHostFrames)
                break;
        }
        return names;
    }

    /// <summary>
    /// Answers one request. The exceptions caught at the end, such as a missing argument from Int
    /// or an error from the core, become a failed response, so the client is not left waiting.
    /// </summary>
    private void Handle(DapConnection client, JsonObject message)
    {
        if (!(message["type"] is JsonValue type && type.TryGetValue(out string? kind) && kind == "request"
            && message["command"] is JsonValue name && name.TryGetValue(out string? command)))
        {
            ReportOnce("nonrequest", "Failed to handle a Lua debugger message: it is not a request with a command.");
            return;
        }
        try
        {
            var args = message["arguments"] as JsonObject ?? [];
            switch (command)
            {
                case "initialize":
                    client.SendResponse(message, true, Capabilities());
                    // Invites the client to send its breakpoints and configuration, so it follows
                    // the capabilities.
                    client.SendEvent("initialized");
                    break;
                case "attach":
                case "launch":
                    _sourceRoot = (string?)args["sourceRoot"];
                    client.SendResponse(message, true);
                    break;
                case "setBreakpoints":
                    client.SendResponse(message, true, SetBreakpoints(args));
                    break;
                case "setExceptionBreakpoints":
                    // Kept in the field as well, so that AttachTo can pass it to a new core.
                    _breakOnError = args["filters"] is JsonArray filters && filters.Any(f => (string?)f == "error");
                    CallCore("setBreakOnError", _breakOnError);
                    client.SendResponse(message, true);
                    break;
                case "configurationDone":
                    IsConfigured = true;
                    client.SendResponse(message, true);
                    break;
                case "threads":
                    client.SendResponse(message, true, new JsonObject { ["threads"] = new JsonArray(new JsonObject { ["id"] = 1, ["name"] = "main" }) });
                    break;
                case "stackTrace":
                    client.SendResponse(message, true, StackTrace());
                    break;
                case "scopes":
                    client.SendResponse(message, true, Scopes(Int(args, "frameId")));
                    break;
                case "variables":
                    client.SendResponse(message, true, new JsonObject { ["variables"] = Variables(Int(args, "variablesReference")) });
                    break;
                case "evaluate":
                    Evaluate(client, message, args);
                    break;
                case "continue":
                case "next":
                case "stepIn":
                case "stepOut":
                    Resume(command);
                    client.SendResponse(message, true, command == "continue" ? new JsonObject { ["allThreadsContinued"] = true } : null);
                    break;
                case "pause":
                    // Makes the core hook every line; the stop itself comes later, when the next
                    // Lua line outside the core runs. While already stopped there is nothing to
                    // ask for.
                    if (!IsPaused)
                        CallCore("resume", "pause");
                    client.SendResponse(message, true);
                    break;
                case "disconnect":
                case "terminate":
                    client.SendResponse(message, true);
                    // The socket stays open here; Drain disposes of the connection when its end
                    // record arrives.
                    Detach();
                    break;
                default:
                    client.SendResponse(message, false, message: $"'{command}' is not supported.");
                    break;
            }
        }
        catch (Exception e) when (e is LuaException or InvalidOperationException or FormatException or InvalidCastException or ArgumentException)
        {
            client.SendResponse(message, false, message: e.Message);
        }
    }

    private static int Int(JsonObject args, string name) =>
        args[name] is JsonValue v && v.TryGetValue(out int i) ? i : throw new ArgumentException($"'{name}' is missing or not a whole number.");

    /// <summary>
    /// The filter name "error" must match the one that the setExceptionBreakpoints request is
    /// checked for.
    /// </summary>
    private static JsonObject Capabilities() => new()
    {
        ["supportsConfigurationDoneRequest"] = true,
        ["supportsConditionalBreakpoints"] = true,
        ["supportsEvaluateForHovers"] = true,
        ["supportsTerminateRequest"] = true,
        ["exceptionBreakpointFilters"] = new JsonArray(new JsonObject
        {
            ["filter"] = "error",
            ["label"] = "Lua errors",
            ["description"] = "Stop where a Lua error is raised that no Lua code catches.",
            ["default"] = false,
        }),
    };

    private void Resume(string command)
    {
        if (!IsPaused)
            return;
        // Sets the step mode; the core installs the hook once OnStopped returns. After a
        // breakpoint at depth 5, "over" stops next at depth 5 or less and "out" at 4 or less. If
        // this call throws, _resume stays false and execution stays stopped.
        CallCore("resume", command switch { "next" => "over", "stepIn" => "in", "stepOut" => "out", _ => "continue" });
        _resume = true;
    }

    /// <summary>
    /// Replaces all breakpoints of one file, so an empty list clears it. Without a core the lines
    /// are just stored, and AttachTo hands them over later.
    /// </summary>
    private JsonObject SetBreakpoints(JsonObject args)
    {
        var path = (string?)args["source"]?["path"] ?? (string?)args["source"]?["name"] ?? "";
        var requested = (args["breakpoints"] as JsonArray ?? [])
            .OfType<JsonObject>()
            .Select(b => (Line: b["line"] is JsonValue v && v.TryGetValue(out int line) ? line : 0, Condition: ((string?)b["condition"] ?? "").Trim()))
            .ToList();
        var result = new JsonArray();
        var source = LuaSourceMapping.ChunkOf(path);
        if (source is null)
        {
            foreach (var b in requested)
                result.Add(new JsonObject { ["verified"] = false, ["line"] = b.Line, ["message"] = $"'{path}' is not a script under LuaSrc/ or a start file." });
            return new JsonObject { ["breakpoints"] = result };
        }
        // Breakpoints of an unknown script are reported as unverified but set and stored all the
        // same, ready for a chunk of that name.
        var known = File.Exists(path) || LuaSourceMapping.IsKnown(source);
        var messages = SetCoreBreakpoints(source, requested);
        _breakpoints[source] = requested.Where((_, i) => i >= messages.Count || messages[i].Length == 0).ToList();
        for (var i = 0; i < requested.Count; i++)
        {
            var message = i < messages.Count ? messages[i] : "";
            var bp = new JsonObject { ["id"] = result.Count + 1, ["line"] = requested[i].Line, ["verified"] = known && message.Length == 0 };
            if (message.Length > 0)
                bp["message"] = message;
            else if (!known)
                bp["message"] = $"No script '{path}' is loaded or on disk; the breakpoint waits for it.";
            result.Add(bp);
        }
        return new JsonObject { ["breakpoints"] = result };
    }

    /// <summary>
    /// Builds the array the core expects, such as { { 12, "x &gt; 3" } }, counted from 1. Returns
    /// one message per line in the same order, or an empty list without a core.
    /// </summary>
    private List<string> SetCoreBreakpoints(string source, List<(int Line, string Condition)> lines)
    {
        if (_core is null || _coreEnv is not { IsDisposed: false } env)
            return [];
        using var list = env.NewTable();
        for (var i = 0; i < lines.Count; i++)
        {
            using var pair = env.NewTable();
            pair.Set(1, lines[i].Line);
            pair.Set(2, lines[i].Condition);
            list.Set(i + 1, pair);
        }
        var r = CallCore("setBreakpoints", source, list);
        var messages = new List<string>();
        if (r.Length > 0 && r[0] is LuaTable t)
        {
            using (t)
            {
                foreach (var m in t.ToList())
                    messages.Add(m as string ?? "");
            }
        }
        return messages;
    }

    private JsonObject StackTrace()
    {
        var frames = new JsonArray();
        if (IsPaused && CallCore("frames") is [LuaTable list, ..])
        {
            using (list)
            {
                var i = 0;
                foreach (var item in list.ToList())
                {
                    // Counts every item, so a frame's id equals its index in the core; scopes and
                    // evaluate requests send it back as that index.
                    i++;
                    if (item is not LuaTable f)
                        continue;
                    using (f)
                    {
                        var chunk = f.Get<string?>("source") ?? "";
                        var frame = new JsonObject
                        {
                            ["id"] = i,
                            ["name"] = f.Get<string?>("name") ?? "?",
                            ["line"] = (int)f.Get<long>("line"),
                            ["column"] = 1,
                        };
                        if (f.Get<string?>("what") == "C")
                            frame["presentationHint"] = "subtle";
                        else if (LuaSourceMapping.PathOf(chunk, _sourceRoot) is { } path)
                            frame["source"] = new JsonObject { ["name"] = Path.GetFileName(path), ["path"] = path };
                        frames.Add(frame);
                    }
                }
            }
            // Ids go on from the Lua frames: after three of those the first host frame is 4. The
            // core has no frame there, so its locals and upvalues get reference 0.
            foreach (var name in _hostFrames)
                frames.Add(new JsonObject { ["id"] = frames.Count + 1, ["name"] = "[host] " + name, ["line"] = 0, ["column"] = 0, ["presentationHint"] = "subtle" });
        }
        return new JsonObject { ["stackFrames"] = frames, ["totalFrames"] = frames.Count };
    }

    private JsonObject Scopes(int frame)
    {
        var scopes = new JsonArray();
        foreach (var (name, kind, expensive) in new[] { ("Locals", "locals", false), ("Upvalues", "upvalues", false), ("Globals", "globals", true) })
        {
            var r = CallCore("scope", frame, kind);
            // Reference 0 means nothing to expand. The core gives it for locals and upvalues of an
            // unknown frame, while globals get a handle even then.
            var reference = r.Length > 0 && r[0] is long id ? (int)id : 0;
            scopes.Add(new JsonObject { ["name"] = name, ["variablesReference"] = reference, ["expensive"] = expensive });
        }
        return new JsonObject { ["scopes"] = scopes };
    }

    /// <summary>
    /// Splits references by range: from 1,000,000 up they name entries of _hostObjects, below that
    /// they are handles of the core, and zero or less has no children.
    /// </summary>
    private JsonArray Variables(int reference)
    {
        if (reference >= HostObjectBase)
            return _hostObjects.TryGetValue(reference, out var o) ? HostMembers(o) : [];
        if (reference <= 0)
            return [];
        var value = CallCore("value", reference);
        // A handle can hold a host object that Lua sees as userdata. The core lists no children
        // for those, so the members are read here by reflection.
        if (value is [{ } host] && host is not LuaTable and not LuaFunctionRef and not string && !host.GetType().IsPrimitive)
            return HostMembers(host);
        foreach (var v in value)
            (v as IDisposable)?.Dispose();
        var vars = new JsonArray();
        if (CallCore("children", reference) is [LuaTable list, ..])
        {
            using (list)
            {
                foreach (var item in list.ToList())
                {
                    if (item is LuaTable e)
                    {
                        using (e)
                            vars.Add(Variable(e));
                    }
                }
            }
        }
        return vars;
    }

    private static JsonObject Variable(LuaTable e) => new()
    {
        ["name"] = e.Get<string?>("name") ?? "",
        ["value"] = e.Get<string?>("value") ?? "",
        ["type"] = e.Get<string?>("type") ?? "",
        ["variablesReference"] = (int)e.Get<long>("ref"),
    };

    /// <summary>Public properties and fields of a host object, read with their getters' failures shown as text.</summary>
    private JsonArray HostMembers(object o)
    {
        var vars = new JsonArray();
        var type = o.GetType();
        // Properties with index parameters are left out because they need arguments. The delegates
        // put off each read to the loop below, where a failing getter costs one row instead of the
        // whole list.
        var members = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
            .Select(p => (p.Name, Read: (Func<object?>)(() => p.GetValue(o))))
            .Concat(type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (f.Name, Read: (Func<object?>)(() => f.GetValue(o)))))
            .OrderBy(m => m.Name, StringComparer.Ordinal)
            .Take(MaxHostMembers);
        foreach (var (name, read) in members)
        {
            object? value;
            try
            {
                value = read();
            }
            catch (Exception e)
            {
                // Reflection wraps a getter's exception, so the inner one holds the useful text.
                vars.Add(new JsonObject { ["name"] = name, ["value"] = "(" + (e.InnerException ?? e).Message + ")", ["variablesReference"] = 0 });
                continue;
            }
            vars.Add(HostVariable(name, value));
        }
        return vars;
    }

    private JsonObject HostVariable(string name, object? value)
    {
        var reference = 0;
        string text;
        switch (value)
        {
            case null:
                text = "nil";
                break;
            case string s:
                text = "\"" + (s.Length > 400 ? s[..400] + "..." : s) + "\"";
                break;
            case bool b:
                text = b ? "true" : "false";
                break;
            case IFormattable f when value.GetType().IsPrimitive || value is decimal || value.GetType().IsEnum:
                text = f.ToString(null, CultureInfo.InvariantCulture);
                break;
            default:
                text = value.ToString() ?? value.GetType().Name;
                // Entries are added until the whole table is cleared, so Count + 1 is a free
                // number: the first object gets 1,000,001. An object shown twice gets two numbers.
                reference = HostObjectBase + _hostObjects.Count + 1;
                _hostObjects[reference] = value;
                break;
        }
        return new JsonObject { ["name"] = name, ["value"] = text, ["type"] = value?.GetType().Name ?? "nil", ["variablesReference"] = reference };
    }

    private void Evaluate(DapConnection client, JsonObject message, JsonObject args)
    {
        var expression = (string?)args["expression"] ?? "";
        // Frame 1 is the innermost captured one. While nothing is stopped the core has no frames
        // and evaluates against the globals.
        var frame = args["frameId"] is JsonValue v && v.TryGetValue(out int id) ? id : 1;
        if (_core is null)
        {
            client.SendResponse(message, false, message: "No Lua environment is running.");
            return;
        }
        if (!IsPaused && _coreEnv is { IsRunning: true })
        {
            client.SendResponse(message, false, message: "Lua is running; pause first.");
            return;
        }
        // In a stopped frame the expression sees a copy of the variables, so assigning to a name
        // leaves the function's local as it was; changes made inside a table are real.
        var r = CallCore("evaluate", frame, expression);
        if (r is [true, LuaTable e, ..])
        {
            using (e)
            {
                var result = Variable(e);
                // Cloned because the nodes already belong to result, and a JsonNode accepts one
                // parent.
                client.SendResponse(message, true, new JsonObject
                {
                    ["result"] = result["value"]!.DeepClone(),
                    ["type"] = result["type"]!.DeepClone(),
                    ["variablesReference"] = result["variablesReference"]!.DeepClone(),
                });
            }
            return;
        }
        client.SendResponse(message, false, message: r.Length > 1 ? r[1] as string ?? "evaluation failed" : "evaluation failed");
    }

    /// <summary>
    /// Logs the first problem under each key and drops repeats until Pump takes a new client and
    /// clears the set, so a failure that recurs every frame does not flood the log.
    /// </summary>
    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key))
            Log.Error(message);
    }
}
