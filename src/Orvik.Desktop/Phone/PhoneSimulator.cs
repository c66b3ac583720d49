using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Desktop;

/// <summary>
/// Plays a phone on the desktop: keeps the engine's orientation, safe area and keyboard height in step with a
/// <see cref="PhoneProfile"/>. F6 turns the device (the window's width and height swap), F7 shows or hides the
/// on-screen keyboard by hand; it also comes up while an input field is being edited.
/// </summary>
public sealed class PhoneSimulator
{
    private readonly Action<int, int> _resize;
    private bool _keyboardByHand;

    /// <param name="resize">Gives the screen a new size (the window's, or the engine's when headless).</param>
    public PhoneSimulator(PhoneProfile profile, Action<int, int> resize)
    {
        Profile = profile;
        _resize = resize;
    }

    public PhoneProfile Profile { get; }

    /// <summary>Installs the keyboard into the framework when the phone has one.</summary>
    public void Install(GameEngine engine)
    {
        if (Profile.KeyboardHeight > 0)
            PlatformServices.Keyboard = new DesktopSoftKeyboard(engine.Screen);
        Apply(engine);
    }

    /// <summary>Turns the device a quarter: the screen's width and height swap.</summary>
    public void Rotate(GameEngine engine)
    {
        Profile.Rotate();
        _resize(engine.Screen.Height, engine.Screen.Width);
        Apply(engine);
    }

    /// <summary>Between frames: the keys, then the engine's screen.</summary>
    public void Update(GameEngine engine)
    {
        var input = engine.Input;
        if (input.GetKeyDown(KeyCode.F6))
            Rotate(engine);
        if (input.GetKeyDown(KeyCode.F7))
            _keyboardByHand = !_keyboardByHand;
        Profile.KeyboardShown = Profile.KeyboardHeight > 0 && (_keyboardByHand || Editing(engine));
        Apply(engine);
    }

    private void Apply(GameEngine engine)
    {
        var screen = engine.Screen;
        screen.Orientation = Profile.Orientation;
        screen.SafeArea = Profile.SafeArea(screen.Width, screen.Height);
        screen.KeyboardHeight = Profile.KeyboardShown ? Math.Min(Profile.KeyboardHeight, screen.Height) : 0;
    }

    private static bool Editing(GameEngine engine) =>
        UISystem.Of(engine).EventSystem?.CurrentSelectedObject?.GetComponent<InputField>() is { IsFocused: true };
}
