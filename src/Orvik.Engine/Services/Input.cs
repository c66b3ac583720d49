/*
 * Forwards static queries to the current engine's InputState, looking the engine up on each
 * access, so nothing is cached here.
 */
using System.Numerics;

namespace Orvik.Engine;

/// <summary>The current engine's input snapshot of this frame.</summary>
public static class Input
{
    private static InputState State => GameEngine.RequireCurrent().Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    /// <summary>
    /// Buttons outside 0 to 6 read as false, whereas GetKey throws for a key code out of range.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>Pixels from the bottom-left of the screen.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;
    public static string InputString => State.InputString;
    /// <summary>
    /// Counts only codes below Mouse0: a held mouse button leaves this false, though its press sets
    /// AnyKeyDown.
    /// </summary>
    public static bool AnyKey => State.AnyKey;
    public static bool AnyKeyDown => State.AnyKeyDown;
    public static bool MousePresent => State.MousePresent;
    public static int TouchCount => State.TouchCount;
    /// <summary>
    /// Throws unless index is below TouchCount, which is 0 or 1.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);
}
