/*
 * Drives the Lua debugger with a scripted client while a small game runs. The game and the
 * debugger's pump stay on the test thread, and the client script runs on a pool thread, because
 * its calls block until the debugger answers. RunWithClient joins the two and hands back what the
 * script observed; the tests then compare those values. Configure performs the opening handshake,
 * and Evaluate, Frames and Locals wrap the queries used while the game is stopped. The Lua globals
 * START, FAIL_AT and IN_COROUTINE are set from the client to trigger a stop at a chosen moment.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Orvik.Tests.Host.Debugger;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LuaDebuggerTests : IDisposable
{
    // Line numbers matter: the breakpoints below name lines 3 to 5.
    private const string Loop = """
        local M = {}
        function M.tick(n)
          local doubled = n * 2
          local label = 'tick ' .. doubled
          return label
        end
        function M.fail(n) if n == FAIL_AT then error('failed on frame ' .. n) end end
        return M
        """;

    /// <summary>
    /// FAIL_AT and IN_COROUTINE start as nil, so neither the error nor the coroutine happens until
    /// a test sets them. The coroutine passes the negated frame number, which lets a condition tell
    /// its call to tick from the normal one.
    /// </summary>
    private const string Boot = """
        local loop = require('game.loop')
        frame = 0
        function update()
          frame = frame + 1 LAST = loop.tick(frame) loop.fail(frame)
          if IN_COROUTINE then coroutine.wrap(function() loop.tick(-frame) end)() end
        end
        Orvik.LuaAdapter.InitLuaEventBridage()
        """;

    private readonly HostBed _bed = new();
    /// <summary>
    /// Port 0 lets the system pick a free port, which the client reads from Port. Field
    /// initializers run before the constructor body, so the debugger exists before the game boots.
    /// </summary>
    private readonly LuaDebugger _debugger = new(0);

    public LuaDebuggerTests()
    {
        // The loop module goes into the development folder, so it has a real path on disk for
        // breakpoints to name.
        _bed.WithBuiltins(Boot).WithDevScript("game/loop.lua", Loop).Boot();
    }

    public void Dispose()
    {
        _debugger.Dispose();
        _bed.Dispose();
    }

    private string LoopPath => Path.Combine(_bed.DevPath, "game", "loop.lua");

    /// <summary>Steps the game, with the debugger pumped each frame, until the scripted client is done.</summary>
    private T RunWithClient<T>(Func<DapTestClient, T> script)
    {
        var client = new DapTestClient(_debugger.Port);
        // A failed assertion in the script ends the task, and the using block closes the socket in
        // that case too.
        var run = Task.Run(() =>
        {
            using (client)
                return script(client);
        });
        // Longer than the client's 20 seconds for a silent connection, so a single stalled wait
        // fails in the client with its own message first.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!run.IsCompleted && DateTime.UtcNow < until)
        {
            // Requests are answered from this thread: without the pump the client would wait for
            // replies that never come.
            _debugger.Pump();
            _bed.Step();
            Thread.Sleep(1);
        }
        // Let the debugger see the end of the connection.
        for (var i = 0; i < 5; i++)
        {
            _debugger.Pump();
            _bed.Step();
        }
        // Rethrows the script's own exception instead of an AggregateException, so an assertion
        // that failed on the pool thread reads like a normal test failure.
        return run.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Follows the protocol's order: breakpoints go in after the initialized event and before
    /// configurationDone. Returns the setBreakpoints response, so that a test can look at the
    /// verified flags. With no breakpoints given, an empty list is sent for the file.
    /// </summary>
    private static JsonObject Configure(DapTestClient c, string path, params (int Line, string? Condition)[] breakpoints)
    {
        Assert.True((bool)c.Request("initialize", new JsonObject { ["adapterID"] = "orvik" })["success"]!);
        c.WaitEvent("initialized");
        c.Request("attach");
        var set = c.Request("setBreakpoints", new JsonObject
        {
            ["source"] = new JsonObject { ["path"] = path },
            ["breakpoints"] = new JsonArray(breakpoints.Select(b => (JsonNode)new JsonObject { ["line"] = b.Line, ["condition"] = b.Condition }).ToArray()),
        });
        c.Request("configurationDone");
        return set;
    }

    /// <summary>
    /// No frame id is sent, so the expression sees globals but should not count on locals. Yields
    /// null when the response carries no result.
    /// </summary>
    private static string? Evaluate(DapTestClient c, string expression) =>
        (string?)c.Request("evaluate", new JsonObject { ["expression"] = expression })["body"]?["result"];

    private static JsonArray Frames(DapTestClient c) => (JsonArray)c.Request("stackTrace", new JsonObject { ["threadId"] = 1 })["body"]!["stackFrames"]!;

    /// <summary>
    /// Takes three steps: the frame's scopes, the reference of the one named Locals, then the
    /// variables behind it. Frame id 1 is the top of the stack in these tests. Values are the
    /// debugger's display text, so strings come with their quotes.
    /// </summary>
    private static Dictionary<string, string> Locals(DapTestClient c, int frame = 1)
    {
        var scopes = (JsonArray)c.Request("scopes", new JsonObject { ["frameId"] = frame })["body"]!["scopes"]!;
        var locals = scopes.Single(s => (string?)s!["name"] == "Locals")!;
        var vars = (JsonArray)c.Request("variables", new JsonObject { ["variablesReference"] = (int)locals["variablesReference"]! })["body"]!["variables"]!;
        return vars.ToDictionary(v => (string)v!["name"]!, v => (string)v!["value"]!);
    }

    [Fact]
    public void StopsOnAConditionalBreakpointReadsLocalsStepsEvaluatesContinuesAndDetaches()
    {
        var seen = RunWithClient(c =>
        {
            // START is nil at first, so the condition is false until the next request sets it.
            // That keeps the game running while the client prepares.
            var set = Configure(c, LoopPath, (4, "START and n >= START"));
            Assert.True((bool)set["body"]!["breakpoints"]![0]!["verified"]!);
            // An assignment is not an expression, hence the function called on the spot. If frame
            // is 10, START becomes 13, leaving a few frames before the stop.
            var start = int.Parse(Evaluate(c, "(function() START = frame + 3 return START end)()")!, System.Globalization.CultureInfo.InvariantCulture);

            var stopped = c.WaitEvent("stopped");
            Assert.Equal("breakpoint", (string?)stopped["body"]!["reason"]);
            var top = Frames(c)[0]!;
            Assert.Equal(4, (int)top["line"]!);
            Assert.Equal(LoopPath, (string?)top["source"]!["path"]);
            var atBreak = Locals(c);
            var evaluated = c.Request("evaluate", new JsonObject { ["expression"] = "doubled + n", ["frameId"] = 1 });

            c.Request("next", new JsonObject { ["threadId"] = 1 });
            Assert.Equal("step", (string?)c.WaitEvent("stopped")["body"]!["reason"]);
            var afterStep = (Line: (int)Frames(c)[0]!["line"]!, Locals: Locals(c));

            c.Request("continue", new JsonObject { ["threadId"] = 1 });
            // The condition holds on the next frame too.
            c.WaitEvent("stopped");
            var nextFrame = Locals(c)["n"];
            c.Request("disconnect");
            return (start, atBreak, Evaluated: (string?)evaluated["body"]?["result"], afterStep, nextFrame);
        });

        // With n = 13 the stop shows doubled 26 and doubled + n 39, the step shows "tick 26", and
        // the next stop shows 14.
        var n = seen.start;
        Assert.Equal($"{n}", seen.atBreak["n"]);
        Assert.Equal($"{2 * n}", seen.atBreak["doubled"]);
        Assert.Equal($"{3 * n}", seen.Evaluated);
        Assert.Equal(5, seen.afterStep.Line);
        Assert.Equal($"\"tick {2 * n}\"", seen.afterStep.Locals["label"]);
        Assert.Equal($"{n + 1}", seen.nextFrame);

        // Detached: the game runs on without a hook.
        var frame = (long)_bed.Lua("return frame")!;
        // Three steps must advance the frame counter by exactly three, which fails if the game is
        // still held or skips updates.
        _bed.Step(3);
        Assert.Equal(frame + 3, (long)_bed.Lua("return frame")!);
        Assert.False(_debugger.HasBreakpoints);
        Assert.Equal(true, _bed.Lua("return debug.gethook() == nil"));
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void StackNamesLuaAndHostFramesAndExpandsTablesAndHostObjects()
    {
        var seen = RunWithClient(c =>
        {
            // This folder does not exist. The breakpoint still binds, through the part of the path
            // after Assets/LuaSrc/.
            Configure(c, "/anywhere/Assets/LuaSrc/game/loop.lua", (3, null));
            c.WaitEvent("stopped");
            var frames = Frames(c).Select(f => (string)f!["name"]!).ToList();
            // The globals are the third scope in the list, so this index depends on the order in
            // which the debugger sends them.
            var globals = ((JsonArray)c.Request("scopes", new JsonObject { ["frameId"] = 1 })["body"]!["scopes"]!)[2]!;
            var vars = (JsonArray)c.Request("variables", new JsonObject { ["variablesReference"] = (int)globals["variablesReference"]! })["body"]!["variables"]!;
            var orvik = vars.Single(v => (string?)v!["name"] == "Orvik")!;
            // Evaluating can create a host object; its variablesReference is then expanded like a
            // table's to list its members.
            var loaded = c.Request("evaluate", new JsonObject { ["expression"] = "Engine.SceneObject('probe')", ["frameId"] = 1 })["body"]!;
            var members = (JsonArray)c.Request("variables", new JsonObject { ["variablesReference"] = (int)loaded["variablesReference"]! })["body"]!["variables"]!;
            c.Request("disconnect");
            return (frames, OrvikExpandable: (int)orvik["variablesReference"]! > 0, Members: members.Select(m => (string)m!["name"]! + "=" + (string)m["value"]!).ToList());
        });

        Assert.Equal("tick", seen.frames[0]);
        // The second argument prints the whole stack when the check fails.
        Assert.True(seen.frames[1] == "update", string.Join(" | ", seen.frames));
        Assert.Contains(seen.frames, f => f.StartsWith("[host]", StringComparison.Ordinal));
        Assert.True(seen.OrvikExpandable);
        Assert.Contains("Name=\"probe\"", seen.Members);
    }

    [Fact]
    public void PausesStepsInAndOutAndKeepsBreakpointsAcrossARestart()
    {
        var seen = RunWithClient(c =>
        {
            // No breakpoints yet, so the first stop can only come from the pause request.
            Configure(c, LoopPath);
            c.Request("pause", new JsonObject { ["threadId"] = 1 });
            var paused = (string?)c.WaitEvent("stopped")["body"]!["reason"];
            var pausedIn = (string)Frames(c)[0]!["name"]!;
            // From update's first line, step in lands in tick; step out returns to update's next line.
            c.Request("stepIn", new JsonObject { ["threadId"] = 1 });
            c.WaitEvent("stopped");
            var inside = Frames(c).Select(f => (string)f!["name"]!).ToList();
            c.Request("stepOut", new JsonObject { ["threadId"] = 1 });
            c.WaitEvent("stopped");
            var outside = (string)Frames(c)[0]!["name"]!;

            // The host restarts the environment (F5); the breakpoint set before applies to the new one.
            c.Request("setBreakpoints", new JsonObject
            {
                ["source"] = new JsonObject { ["path"] = LoopPath },
                ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 3 }),
            });
            // The restart is requested while the game is stopped inside the old environment; the
            // game has to continue before the new one can run.
            var restart = c.Request("evaluate", new JsonObject { ["expression"] = "Orvik.LuaAdapter.Restart()", ["frameId"] = 1 });
            Assert.True((bool)restart["success"]!, restart.ToJsonString());
            c.Request("continue", new JsonObject { ["threadId"] = 1 });
            c.WaitEvent("stopped");
            // The breakpoint has no condition, so it stops at the first tick after the restart,
            // where n is 1.
            var afterRestart = Locals(c)["n"];
            c.Request("disconnect");
            return (paused, pausedIn, inside, outside, afterRestart);
        });

        Assert.Equal("pause", seen.paused);
        Assert.Equal("update", seen.pausedIn);
        Assert.Equal(["tick", "update"], seen.inside.Take(2));
        Assert.Equal("update", seen.outside);
        // The restarted environment counts frames from 1 again.
        Assert.Equal("1", seen.afterRestart);
    }

    [Fact]
    public void StopsInACoroutineMadeAfterTheHook()
    {
        var n = RunWithClient(c =>
        {
            // Only the call inside the coroutine passes a negative number. Lua keeps hooks per
            // coroutine, and a new one inherits its creator's, so this stop shows that the hook
            // reached it.
            Configure(c, LoopPath, (3, "n < 0"));
            Evaluate(c, "(function() IN_COROUTINE = true end)()");
            c.WaitEvent("stopped");
            var value = Locals(c)["n"];
            c.Request("disconnect");
            return value;
        });

        Assert.StartsWith("-", n);
    }

    [Fact]
    public void BreaksOnALuaErrorWhenAsked()
    {
        var seen = RunWithClient(c =>
        {
            Configure(c, LoopPath);
            // Stopping on errors is off unless the client names this filter.
            c.Request("setExceptionBreakpoints", new JsonObject { ["filters"] = new JsonArray("error") });
            // Two frames ahead, so the reply arrives before the error is raised. The returned text
            // is later compared with n and with the message.
            var at = Evaluate(c, "(function() FAIL_AT = frame + 2 return FAIL_AT end)()");
            var stopped = c.WaitEvent("stopped")["body"]!;
            // The error function is a host frame without a source and may be on top, so the first
            // frame with a source is taken and its id passed to Locals.
            var top = Frames(c).First(f => f!["source"] is not null)!;
            var n = Locals(c, (int)top["id"]!)["n"];
            // Lets the error travel on to the host before the client leaves; the log check at the
            // end relies on it.
            c.Request("continue", new JsonObject { ["threadId"] = 1 });
            c.Request("disconnect");
            return ((string?)stopped["reason"], (string?)stopped["text"], (int)top["line"]!, n, at);
        });

        Assert.Equal("exception", seen.Item1);
        // Only the end is compared, since Lua puts the script position before the message.
        Assert.EndsWith("failed on frame " + seen.at, seen.Item2);
        Assert.Equal(7, seen.Item3);
        Assert.Equal(seen.at, seen.n);
        // The error still reached the host's log as before.
        Assert.Contains(_bed.Errors, e => e.Contains("failed on frame " + seen.at, StringComparison.Ordinal));
    }

    [Fact]
    public void BadClientsAreReportedOnceAndTheGameRunsOn()
    {
        // Breakpoints in files that are no scripts, or not there.
        var set = RunWithClient(c =>
        {
            var r = Configure(c, "/tmp/notes.txt", (1, null));
            var missing = c.Request("setBreakpoints", new JsonObject
            {
                ["source"] = new JsonObject { ["path"] = "/x/Assets/LuaSrc/game/none.lua" },
                ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 1 }),
            });
            // Requests with arguments of the wrong shape are refused, not fatal.
            var wrongShape = c.Request("setBreakpoints", new JsonObject { ["source"] = 7, ["breakpoints"] = "none" });
            Assert.False((bool)wrongShape["success"]!);
            Assert.False((bool)c.Request("scopes", new JsonObject { ["frameId"] = "top" })["success"]!);
            Assert.False((bool)c.Request("launchTheRockets")["success"]!);
            // "n >" is an incomplete expression. The request itself is answered normally, and the
            // breakpoint comes back unverified with a message.
            var badCondition = c.Request("setBreakpoints", new JsonObject
            {
                ["source"] = new JsonObject { ["path"] = LoopPath },
                ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 3, ["condition"] = "n >" }),
            });
            c.Request("disconnect");
            return new[] { r, missing, badCondition }.Select(x => x["body"]!["breakpoints"]![0]!).ToArray();
        });
        Assert.All(set, b => Assert.False((bool)b["verified"]!));
        Assert.Contains("does not compile", (string?)set[2]["message"]);

        // Garbage, then a client that vanishes in the middle of a step.
        using (var garbage = new DapTestClient(_debugger.Port))
        {
            // A first line that is no header. The frames pumped below give the debugger time to
            // read and report it while the connection is still open.
            garbage.Stream.Write(Encoding.ASCII.GetBytes("hello there\r\n\r\n"));
            for (var i = 0; i < 20; i++)
            {
                _debugger.Pump();
                _bed.Step();
                Thread.Sleep(2);
            }
        }
        RunWithClient(c =>
        {
            Configure(c, LoopPath, (3, null));
            c.WaitEvent("stopped");
            c.Request("next", new JsonObject { ["threadId"] = 1 });
            c.WaitEvent("stopped");
            // Returns without a disconnect request, so the debugger learns only from the closed
            // socket that the stopped game must go on.
            return 0;
        });

        var frame = (long)_bed.Lua("return frame")!;
        _bed.Step(3);
        Assert.Equal(frame + 3, (long)_bed.Lua("return frame")!);
        Assert.Equal(true, _bed.Lua("return debug.gethook() == nil"));
        // One entry for the whole test: neither the refused requests nor the vanished client may
        // add to the log.
        var error = Assert.Single(_bed.Errors);
        Assert.StartsWith("Failed to read a Lua debugger message: 'hello there' is not a header", error);
    }
}
