namespace Orvik;

/// <summary>
/// The device's on-screen keyboard. On Android its height is the part of the window the keyboard hides (the
/// screen height less the window's visible display frame, read through the Java bridge); on iOS the keyboard
/// area's height. Implementations may throw when the platform call fails.
/// </summary>
public interface ISoftKeyboard
{
    /// <summary>Height in screen pixels the keyboard covers now; 0 while it is hidden.</summary>
    float KeyboardHeight();
}
