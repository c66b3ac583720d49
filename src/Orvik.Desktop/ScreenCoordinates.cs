using System.Numerics;

namespace Orvik.Desktop;

/// <summary>The window counts pixels from its top-left corner; the engine from the bottom-left with y up.</summary>
internal static class ScreenCoordinates
{
    public static Vector2 FromWindow(Vector2 window, int height) => new(window.X, height - window.Y);
}
