using Orvik.Engine;

namespace Orvik.Desktop;

/// <summary>The simulated phone's on-screen keyboard: as high as the engine's screen says it is.</summary>
public sealed class DesktopSoftKeyboard(ScreenState screen) : ISoftKeyboard
{
    public float KeyboardHeight() => screen.KeyboardHeight;
}
