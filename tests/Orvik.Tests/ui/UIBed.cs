/*
 * Gives UI tests a small running engine without a window. The constructor builds the engine,
 * canvas and event system, clears static state and runs one frame; tests then place components
 * with Add, advance time with Step and simulate the mouse with Click. Dispose clears the same
 * statics again, so nothing registered here reaches the next test. Because that state is shared by
 * the process, tests using this bed should not run in parallel.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Tests.UI;

/// <summary>A headless engine with an overlay canvas (one UI unit per pixel, centred on the screen) and an event system.</summary>
internal sealed class UIBed : IDisposable
{
    public UIBed(int width = 800, int height = 600)
    {
        Engine = new GameEngine(new EngineOptions { ScreenWidth = width, ScreenHeight = height, LogToStderr = false });
        Engine.Log.AddSink(Log);
        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        ClickThroughTarget.Targets.Clear();
        ScreenStateMonitor.ResetForTests();
        PlatformServices.ResetForTests();
        Step();
    }

    public GameEngine Engine { get; }

    public TestLogSink Log { get; } = new();

    public Canvas Canvas { get; }

    public UIRect Root => Canvas.UIRect;

    /// <summary>A child rect centred on its anchor point in the parent (the canvas by default).</summary>
    public T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component
    {
        var so = new SceneObject(name);
        var rect = so.AddComponent<UIRect>();
        rect.SetParent(parent ?? Root, worldPositionStays: false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        // The object already has its UIRect, so a request for that type returns it instead of
        // adding a second. The cast goes through Component because C# allows no direct conversion
        // from UIRect to T.
        return typeof(T) == typeof(UIRect) ? (T)(Component)rect : so.AddComponent<T>();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(1f / 60);
    }

    /// <summary>Screen point of a canvas position.</summary>
    public Vector2 Screen(Vector2 canvasPosition) => canvasPosition + new Vector2(Engine.Screen.Width, Engine.Screen.Height) * 0.5f;

    /// <summary>
    /// Move, press and release get a frame each; set within one frame, the press would be
    /// overwritten by the release before the engine stepped.
    /// </summary>
    public void Click(Vector2 canvasPosition)
    {
        Engine.Input.SetMousePosition(Screen(canvasPosition));
        Step();
        Engine.Input.SetMouseButton(0, true);
        Step();
        Engine.Input.SetMouseButton(0, false);
        Step();
    }

    public void Dispose()
    {
        ClickThroughTarget.Targets.Clear();
        ScreenStateMonitor.ResetForTests();
        PlatformServices.ResetForTests();
        Engine.Dispose();
    }
}
