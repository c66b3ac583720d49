/*
 * Checks how a phone profile turns cutouts and orientation into a safe area, and how the simulator
 * passes these on to a running engine. The profile tests use PhoneProfile alone; the others
 * install a PhoneSimulator, and those that play frames call the engine's Step and then the
 * simulator's Update for each one. The test framework creates the class anew for each test, so no
 * engine is shared.
 */
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Desktop.Tests.Phone;

public sealed class PhoneSimulatorTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { ScreenWidth = 960, ScreenHeight = 600, LogToStderr = false });

    public void Dispose()
    {
        // The keyboard service is static and would outlive this engine; a leftover would also
        // break the test that expects none.
        PlatformServices.Keyboard = null;
        _engine.Dispose();
    }

    /// <summary>
    /// The origin is at the bottom left, so a bottom cutout raises y to 60, while a top one only
    /// shortens the height to 540.
    /// </summary>
    [Theory]
    [InlineData(PhoneSide.Left, 60, 0, 900, 600)]
    [InlineData(PhoneSide.Right, 0, 0, 900, 600)]
    [InlineData(PhoneSide.Top, 0, 0, 960, 540)]
    [InlineData(PhoneSide.Bottom, 0, 60, 960, 540)]
    public void ACutoutInsetsItsSide(PhoneSide side, float x, float y, float w, float h)
    {
        var phone = new PhoneProfile(ScreenOrientation.LandscapeLeft);
        phone.AddCutout(PhoneCutoutKind.Notch, side, 60);
        Assert.Equal(new Rect(x, y, w, h), phone.SafeArea(960, 600));
    }

    [Fact]
    public void TurningMovesTheCutoutsWithTheDevice()
    {
        var phone = new PhoneProfile(ScreenOrientation.LandscapeLeft);
        phone.AddCutout(PhoneCutoutKind.Notch, PhoneSide.Left, 60);
        phone.AddCutout(PhoneCutoutKind.Corners, PhoneSide.Right, 20);
        var seen = new List<(ScreenOrientation, PhoneSide, PhoneSide)>();
        // Four quarter turns lead back to the starting orientation; the notch goes from left to
        // top, right, bottom and left again, with the corners always opposite.
        for (int i = 0; i < 4; i++)
        {
            phone.Rotate();
            seen.Add((phone.Orientation, phone.ScreenSide(phone.Cutouts[0].DeviceSide), phone.ScreenSide(phone.Cutouts[1].DeviceSide)));
        }
        Assert.Equal(
        [
            (ScreenOrientation.Portrait, PhoneSide.Top, PhoneSide.Bottom),
            (ScreenOrientation.LandscapeRight, PhoneSide.Right, PhoneSide.Left),
            (ScreenOrientation.PortraitUpsideDown, PhoneSide.Bottom, PhoneSide.Top),
            (ScreenOrientation.LandscapeLeft, PhoneSide.Left, PhoneSide.Right),
        ], seen);
    }

    [Fact]
    public void CutoutsDeeperThanTheScreenLeaveAnEmptySafeAreaInsideIt()
    {
        var phone = new PhoneProfile(ScreenOrientation.Portrait);
        phone.AddCutout(PhoneCutoutKind.Notch, PhoneSide.Top, 5000);
        phone.AddCutout(PhoneCutoutKind.Notch, PhoneSide.Bottom, 5000);
        // The bottom inset is limited to the screen height of 600, and the height ends at zero
        // instead of going negative.
        Assert.Equal(new Rect(0, 600, 960, 0), phone.SafeArea(960, 600));
    }

    [Fact]
    public void F6TurnsTheScreenAndTheEngineHearsOfIt()
    {
        var phone = new PhoneProfile(ScreenOrientation.LandscapeLeft);
        phone.AddCutout(PhoneCutoutKind.Notch, PhoneSide.Left, 60);
        // The simulator resizes the screen through this callback, which is how a turn swaps
        // 960x600 to 600x960.
        var sim = new PhoneSimulator(phone, _engine.Screen.SetSize);
        sim.Install(_engine);
        Assert.Equal(new Rect(60, 0, 900, 600), _engine.Screen.SafeArea);
        // Subscribed after Install, so changes made while installing are not counted.
        int changes = 0;
        _engine.Screen.Changed += () => changes++;

        _engine.Input.SetKey(KeyCode.F6, true);
        _engine.Step(1f / 60);
        sim.Update(_engine);
        Assert.Equal((600, 960), (_engine.Screen.Width, _engine.Screen.Height));
        Assert.Equal(ScreenOrientation.Portrait, _engine.Screen.Orientation);
        // The notch is now at the top, leaving 960 - 60 = 900 in height with y still 0.
        Assert.Equal(new Rect(0, 0, 600, 900), _engine.Screen.SafeArea);
        Assert.Equal(3, changes); // size, orientation, safe area
        _engine.Step(1f / 60); // still held: no second turn
        sim.Update(_engine);
        Assert.Equal(ScreenOrientation.Portrait, _engine.Screen.Orientation);
    }

    [Fact]
    public void TheKeyboardComesUpWhileAFieldIsEdited()
    {
        var sim = new PhoneSimulator(new PhoneProfile(ScreenOrientation.LandscapeLeft) { KeyboardHeight = 250 }, _engine.Screen.SetSize);
        sim.Install(_engine);
        Assert.Equal(0, PlatformServices.Keyboard!.KeyboardHeight());
        new SceneObject("Canvas").AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var field = new SceneObject("Field").AddComponent<InputField>();
        field.ActivateInputField();
        _engine.Step(1f / 60);
        sim.Update(_engine);
        Assert.Equal(250, PlatformServices.Keyboard.KeyboardHeight());
        field.DeactivateInputField();
        _engine.Step(1f / 60);
        sim.Update(_engine);
        // Read from the engine's screen this time, which shows that Update passes the height on
        // and resets it after editing ends.
        Assert.Equal(0, _engine.Screen.KeyboardHeight);
    }

    [Fact]
    public void APhoneWithoutAKeyboardInstallsNone()
    {
        new PhoneSimulator(new PhoneProfile(ScreenOrientation.Portrait), _engine.Screen.SetSize).Install(_engine);
        Assert.Null(PlatformServices.Keyboard);
    }
}
