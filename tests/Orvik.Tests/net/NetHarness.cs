using System.Diagnostics;
using Orvik.Engine;
using Orvik.DemoServer;
using Orvik.Lua;

namespace Orvik.Tests.Net;

/// <summary>
/// A fresh headless engine whose first scene carries the dispatcher, plus a real Lua environment; the test
/// thread is the main thread and steps frames by hand.
/// </summary>
internal sealed class NetHarness : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public NetHarness(bool withDispatcher = true)
    {
        MainThreadDispatcher.ResetForTests();
        // One step drains everything (a slow first Lua error must not push messages to a later frame); the
        // budget's own tests set one and a clock of their own.
        MainThreadDispatcher.DrainBudget = Timeout.InfiniteTimeSpan;
        Engine = new GameEngine(new EngineOptions { BuildRenderModel = false });
        Engine.Log.AddSink(LogSink);
        if (withDispatcher)
            Dispatcher = new SceneObject("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        Lua = new LuaEnv();
    }

    public GameEngine Engine { get; }

    public LuaEnv Lua { get; }

    public MainThreadDispatcher? Dispatcher { get; }

    public TestLogSink LogSink { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(1 / 60f);
    }

    /// <summary>Steps frames until the condition holds; the deadline only keeps a broken test from hanging.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                throw new TimeoutException("Gave up waiting for " + what + ".");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits on a worker-side condition without stepping (so nothing is drained meanwhile).</summary>
    public static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                throw new TimeoutException("Gave up waiting for " + what + ".");
            Thread.Sleep(1);
        }
    }

    /// <summary>Starts the demo servers from a synchronous test (the test thread must stay the main thread).</summary>
    public static ServersScope StartServers(DemoServerOptions? options = null) =>
        new(Task.Run(() => DemoServers.StartAsync(options)).GetAwaiter().GetResult());

    public LuaFunctionRef Function(string chunk) => (LuaFunctionRef)Lua.DoString("return " + chunk)[0]!;

    public T Callback<T>(string chunk)
        where T : Delegate
    {
        using var f = Function(chunk);
        return f.ToDelegate<T>();
    }

    public object? Eval(string expression) => Lua.DoString("return " + expression)[0];

    public void Dispose()
    {
        MainThreadDispatcher.ResetForTests();
        Lua.Dispose();
        Engine.Dispose();
    }
}

internal readonly struct ServersScope(DemoServers value) : IDisposable
{
    public DemoServers Value { get; } = value;

    public void Dispose()
    {
        var servers = Value;
        Task.Run(() => servers.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }
}
