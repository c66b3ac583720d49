/*
 * Checks how raw input becomes per-frame state. The tests write to the engine's InputState, as a
 * host would, and read through the static Input class; a write becomes visible only after the next
 * Step. Edges, wheel movement and typed text last for one frame, while held keys and buttons stay
 * until released. The left mouse button is also reported as a touch.
 */
using System.Numerics;
using Orvik.Engine;

namespace Orvik.Engine.Tests.Services;

public sealed class InputTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void KeysAreSnapshottedPerFrame()
    {
        InputState input = _t.Engine.Input;
        input.SetKey(KeyCode.Escape, true);
        Assert.False(Input.GetKey(KeyCode.Escape));
        _t.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.True(Input.AnyKeyDown);
        _t.Step();
        // The down edge is gone after one frame, though the key itself is still held.
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        input.SetKey(KeyCode.Escape, false);
        _t.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));

        // A tap shorter than a frame still shows as down and up.
        input.SetKey(KeyCode.A, true);
        input.SetKey(KeyCode.A, false);
        _t.Step();
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.True(Input.GetKeyUp(KeyCode.A));
        _t.Step();
        Assert.False(Input.GetKey(KeyCode.A));
    }

    [Fact]
    public void MouseWheelAndTypedCharactersBelongToOneFrame()
    {
        InputState input = _t.Engine.Input;
        input.SetMousePosition(new Vector2(10, 20));
        input.AddScroll(new Vector2(0, 1));
        // Scrolls within one frame add up, 1 + 2 = 3, and typed characters join in the order they
        // came.
        input.AddScroll(new Vector2(0, 2));
        input.AddTypedChar('h');
        input.AddTypedChar('i');
        input.SetMouseButton(1, true);
        _t.Step();
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        Assert.Equal("hi", Input.InputString);
        Assert.True(Input.GetMouseButtonDown(1));
        // Button 1 produces no touch; only button 0 is simulated as one.
        Assert.Equal(0, Input.TouchCount);
        _t.Step();
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Assert.Equal("", Input.InputString);
        Assert.True(Input.GetMouseButton(1));
    }

    [Fact]
    public void TheLeftButtonIsSimulatedAsATouch()
    {
        InputState input = _t.Engine.Input;
        input.SetMousePosition(new Vector2(5, 5));
        input.SetMouseButton(0, true);
        _t.Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        _t.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        input.SetMousePosition(new Vector2(8, 9));
        _t.Step();
        Touch moved = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // The delta is measured from the previous frame's position: (8, 9) - (5, 5) = (3, 4).
        Assert.Equal(new Vector2(3, 4), moved.DeltaPosition);
        input.SetMouseButton(0, false);
        _t.Step();
        // The touch is still listed in the frame in which it ends, so code can see the Ended
        // phase; one step later the count is 0 and index 0 is out of range.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        _t.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void LosingFocusReleasesHeldKeys()
    {
        _t.Engine.Input.SetKey(KeyCode.W, true);
        _t.Step();
        // No key-up is ever sent for W here, so the release has to come from the loss of focus;
        // otherwise the key would stay held.
        _t.Engine.PostFocusChanged(false);
        _t.Step();
        Assert.True(Input.GetKeyUp(KeyCode.W));
        Assert.False(Input.GetKey(KeyCode.W));
    }
}
