/*
 * Owns a GameEngine whose log goes to an in-memory sink instead of stderr. Tests advance it by
 * hand with Step, whose fixed time per frame makes frame counts and elapsed time predictable, and
 * must dispose it when done.
 */
using Orvik.Engine;

namespace Orvik.Engine.Tests;

/// <summary>A fresh headless engine for one test, with the log collected in memory.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int width = 800, int height = 600, string? resources = null)
    {
        Engine = new GameEngine(new EngineOptions { ScreenWidth = width, ScreenHeight = height, BuiltinResourcesPath = resources, LogToStderr = false });
        Engine.Log.AddSink(LogSink);
    }

    public GameEngine Engine { get; }

    public TestLogSink LogSink { get; } = new();

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(dt);
        }
    }

    public void Dispose() => Engine.Dispose();
}
