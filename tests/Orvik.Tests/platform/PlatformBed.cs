/*
 * Sets up and tears down the static platform services, an engine and a Lua environment around one
 * test.
 */
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Tests.Platform;

/// <summary>A headless engine and a Lua environment that sees the framework as the host configures it.</summary>
internal sealed class PlatformBed : IDisposable
{
    public PlatformBed()
    {
        // Clears what an earlier test may have installed. The Lua and LogSink initializers have
        // already run by now, so the body can use both.
        PlatformServices.ResetForTests();
        Engine = new GameEngine(new EngineOptions { DeviceUniqueIdentifier = "engine-id" });
        Engine.Log.AddSink(LogSink);
        LuaExposure.Apply(Lua);
    }

    public GameEngine Engine { get; }

    public LuaEnv Lua { get; } = new();

    public TestLogSink LogSink { get; } = new();

    /// <summary>
    /// Evaluated anew on each enumeration, so it includes messages logged after the property was
    /// read.
    /// </summary>
    public IEnumerable<string> Infos => LogSink.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    /// <summary>Installs doubles that behave like an Android phone.</summary>
    public AndroidActivityDouble AsAndroid(AndroidActivityDouble? activity = null)
    {
        activity ??= new AndroidActivityDouble();
        PlatformServices.Device = new AndroidDeviceDouble();
        PlatformServices.Android = activity;
        return activity;
    }

    public object?[] Run(string chunk) => Lua.DoString(chunk);

    /// <summary>
    /// Adds the return itself, so it takes an expression and not statements; use Run for those or
    /// for several results.
    /// </summary>
    public object? Eval(string expression) => Lua.DoStringOne("return " + expression);

    public void Dispose()
    {
        PlatformServices.ResetForTests();
        Lua.Dispose();
        Engine.Dispose();
    }
}
