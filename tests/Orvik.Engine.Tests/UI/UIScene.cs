using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

/// <summary>A headless engine with an overlay canvas (one UI unit per pixel) and an event system.</summary>
public sealed class UIScene : IDisposable
{
    private readonly TestEngine _test;

    public UIScene(int width = 800, int height = 600)
    {
        _test = new TestEngine(width, height);
        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        EventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Step();
    }

    public GameEngine Engine => _test.Engine;

    public TestLogSink Log => _test.LogSink;

    public Canvas Canvas { get; }

    public EventSystem EventSystem { get; }

    public UIRect Root => Canvas.UIRect;

    /// <summary>A child rect centred on its anchor point in the parent (the canvas by default).</summary>
    public T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component
    {
        var so = new SceneObject(name);
        var rect = so.AddComponent<UIRect>();
        rect.SetParent(parent ?? Root, worldPositionStays: false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return typeof(T) == typeof(UIRect) ? (T)(Component)rect : so.AddComponent<T>();
    }

    public void Step(int frames = 1) => _test.Step(frames);

    /// <summary>Screen point of a canvas position (the canvas's centre is the screen's centre).</summary>
    public Vector2 Screen(Vector2 canvasPosition) => canvasPosition + new Vector2(Engine.Screen.Width, Engine.Screen.Height) * 0.5f;

    public void MoveTo(Vector2 canvasPosition)
    {
        Engine.Input.SetMousePosition(Screen(canvasPosition));
        Step();
    }

    public void Press(Vector2 canvasPosition)
    {
        Engine.Input.SetMousePosition(Screen(canvasPosition));
        Engine.Input.SetMouseButton(0, true);
        Step();
    }

    public void Release(Vector2 canvasPosition)
    {
        Engine.Input.SetMousePosition(Screen(canvasPosition));
        Engine.Input.SetMouseButton(0, false);
        Step();
    }

    public void Click(Vector2 canvasPosition)
    {
        Press(canvasPosition);
        Release(canvasPosition);
    }

    public void Dispose() => _test.Dispose();
}
