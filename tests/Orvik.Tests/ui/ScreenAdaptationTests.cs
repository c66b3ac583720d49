/*
 * Checks the components that fit the interface and cameras to the screen: safe-area insets, field
 * of view, text backgrounds and the on-screen keyboard. The bed's screen is simulated, so a test
 * sets its size, orientation or safe area, steps a frame for the components to react and reads the
 * resulting anchors, positions or camera values. TextSizeAdapter is the exception, as its results
 * are read without a step. The two formulas, FieldOfView and AlignmentPoint, are also tested
 * directly as static methods.
 */
using System.Numerics;
using System.Reflection;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Net;

namespace Orvik.Tests.UI;

[Collection(ProcessWideState.Name)]
public sealed class ScreenAdaptationTests : IDisposable
{
    /// <summary>
    /// On 2000 × 1000 pixels an inset of 100 across or 50 down is 0.05 of the screen.
    /// </summary>
    private readonly UIBed _ui = new(2000, 1000);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The SafeArea child is created first, so it is there when the limiter is added.
    /// </summary>
    private UIRect LimitedCanvas()
    {
        var safe = _ui.Add<UIRect>("SafeArea", Vector2.Zero, Vector2.Zero);
        _ui.Canvas.SceneObject.AddComponent<SafeAreaLimiter>();
        return safe;
    }

    /// <summary>
    /// The landscape area is inset by 100 px on both sides, yet one anchor moves: 100 / 2000 = 0.05
    /// on the left, or 1900 / 2000 = 0.95 on the right. Portrait does the same vertically, with 950
    /// / 1000 = 0.95.
    /// </summary>
    [Theory]
    // Landscape insets only the notch side: left in landscape left, right in landscape right.
    [InlineData(ScreenOrientation.LandscapeLeft, 100, 0, 1800, 1000, 0.05f, 0, 1, 1)]
    [InlineData(ScreenOrientation.LandscapeRight, 100, 0, 1800, 1000, 0, 0, 0.95f, 1)]
    // Portrait insets the top; upside down the bottom.
    [InlineData(ScreenOrientation.Portrait, 0, 50, 2000, 900, 0, 0, 1, 0.95f)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, 0, 50, 2000, 900, 0, 0.05f, 1, 1)]
    public void FitsTheSafeAreaOnTheNotchSide(ScreenOrientation orientation, float x, float y, float w, float h,
        float minX, float minY, float maxX, float maxY)
    {
        var safe = LimitedCanvas();
        _ui.Engine.Screen.Orientation = orientation;
        _ui.Engine.Screen.SafeArea = new Rect(x, y, w, h);
        _ui.Step();
        Assert.Equal(new Vector2(minX, minY), safe.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), safe.AnchorMax);
    }

    [Fact]
    public void RotatingRaisesTheEventOnceAndMovesTheInset()
    {
        new SceneObject("Monitor").AddComponent<ScreenStateMonitor>();
        var safe = LimitedCanvas();
        _ui.Engine.Screen.SafeArea = new Rect(100, 0, 1800, 1000);
        _ui.Step();
        // Counting starts after the first step, so the initial change of the safe area is not
        // included.
        int raised = 0;
        ScreenStateMonitor.SafeAreaEvent += () => raised++;
        _ui.Engine.Screen.Orientation = ScreenOrientation.LandscapeRight;
        // Three frames pass, but the one rotation must raise one event. The safe area itself stays
        // the same; the inset changes side through the orientation alone.
        _ui.Step(3);
        Assert.Equal(1, raised);
        Assert.Equal(new Vector2(0, 0), safe.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 1), safe.AnchorMax);
    }

    [Fact]
    public void ASafeAreaLargerThanTheScreenIsCutToItWithOneWarning()
    {
        new SceneObject("Monitor").AddComponent<ScreenStateMonitor>();
        var safe = LimitedCanvas();
        _ui.Engine.Screen.SafeArea = new Rect(-50, -50, 4000, 3000);
        _ui.Step();
        // The rotation makes the oversized area count a second time, and the log must still hold a
        // single warning.
        _ui.Engine.Screen.Orientation = ScreenOrientation.LandscapeRight;
        _ui.Step();
        Assert.Equal(Vector2.Zero, safe.AnchorMin);
        Assert.Equal(Vector2.One, safe.AnchorMax);
        Assert.Single(_ui.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void WithoutASafeAreaChildNothingHappens()
    {
        // Calls the method directly as well as letting a frame run; neither may throw or log
        // without a child to resize.
        _ui.Canvas.SceneObject.AddComponent<SafeAreaLimiter>().ApplySafeArea();
        _ui.Step();
        Assert.Empty(_ui.Log.Entries);
    }

    /// <summary>
    /// At the reference width of 1560 a 1024 × 768 screen is 1560 × 768 / 1024 = 1170 high. The
    /// ratio blends between no change and the full factor: at 0.5 it is 1.3125, and 60 × 1.3125 =
    /// 78.75.
    /// </summary>
    [Theory]
    [InlineData(1560, 720, 1, 60)]
    [InlineData(2340, 1080, 1, 60)]
    [InlineData(1024, 768, 1, 97.5f)] // 1170 / 720 = 1.625
    [InlineData(1024, 768, 0.5f, 78.75f)]
    [InlineData(1024, 768, 0, 60)]
    public void FieldOfViewWidensOnTallerScreens(int width, int height, float ratio, float fov) =>
        Assert.Equal(fov, FOVAdjust.FieldOfView(60, 1560, 720, ratio, width, height), 3);

    [Fact]
    public void FovFollowsTheScreenAndOrthographicWidthIsSetOnce()
    {
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        // Set before FOVAdjust is added, so 40 is the angle it scales from.
        camera.FieldOfView = 40;
        cameraObject.AddComponent<FOVAdjust>();
        var ortho = new SceneObject("Ortho").AddComponent<Camera>();
        ortho.SceneObject.AddComponent<CameraFixWidth>();
        // 2340 × 1080 has the same proportions as 1560 × 720, so the angle stays at 40.
        _ui.Engine.Screen.SetSize(2340, 1080);
        _ui.Step();
        Assert.Equal(3.6f, ortho.OrthographicSize, 4);
        Assert.Equal(40, camera.FieldOfView, 3);
        _ui.Engine.Screen.SetSize(1024, 768);
        _ui.Step();
        // 40 × 1.625 = 65. The orthographic size keeps its first value through the same resize.
        Assert.Equal(65, camera.FieldOfView, 3);
        Assert.Equal(3.6f, ortho.OrthographicSize, 4);
    }

    [Fact]
    public void TextSizeAdapterSizesTheBackgroundAroundTheText()
    {
        var background = _ui.Add<UIRect>("Background", Vector2.Zero, Vector2.Zero);
        var text = _ui.Add<UIRect>("Text", Vector2.Zero, new Vector2(100, 40), background);
        // The object is inactive while the private fields are written, so the adapter comes to
        // life with its alignment already set.
        text.SceneObject.SetActive(false);
        var adapter = text.SceneObject.AddComponent<TextSizeAdapter>();
        Set(adapter, "m_Alignment", TextAnchor.LowerRight);
        Set(adapter, "m_EnableAlignment", true);
        Set(adapter, "m_ParentEnableAlignment", true);
        text.SceneObject.SetActive(true);
        adapter.parentRect = background;
        adapter.borderSize = new Vector2(10, 5);
        // The border counts on both sides: 100 + 2 × 10 = 120 and 40 + 2 × 5 = 50. A later change
        // of the text's size must update the background in the same way, giving 80 × 30.
        Assert.Equal(new Vector2(120, 50), background.SizeDelta);
        Assert.Equal(new Vector2(1, 0), text.Pivot);
        Assert.Equal(new Vector2(1, 0), background.AnchorMin);
        text.SizeDelta = new Vector2(60, 20);
        Assert.Equal(new Vector2(80, 30), background.SizeDelta);
    }

    /// <summary>
    /// x runs from 0 at the left to 1 at the right, and y from 0 at the bottom to 1 at the top.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 1)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 1)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1, 0)]
    public void AlignmentPoints(TextAnchor alignment, float x, float y) =>
        Assert.Equal(new Vector2(x, y), TextSizeAdapter.AlignmentPoint(alignment));

    /// <summary>
    /// The keyboard height is scaled from screen pixels to reference units: 540 of 1080 px is half
    /// of 720, so 360 is added to the base lift of 250.
    /// </summary>
    [Theory]
    [InlineData(0f, 1080f, 250f)] // keyboard hidden, field focused: lifted by the field's area
    [InlineData(540f, 1080f, 610f)] // half the screen: 360 reference units more
    public void KeyboardLiftsThePanelWhileEditing(float keyboard, float screenHeight, float lift)
    {
        _ui.Engine.Screen.SetSize(1920, (int)screenHeight);
        PlatformServices.Keyboard = new FixedKeyboard(keyboard);
        var (panel, field) = KeyboardPanel();
        field.ActivateInputField();
        _ui.Step();
        // The lift replaces the whole position, so x goes from 30 to 0 too. Ending the edit brings
        // back the position the panel had before.
        Assert.Equal(new Vector2(0, lift), panel.AnchoredPosition);
        field.DeactivateInputField();
        _ui.Step();
        Assert.Equal(new Vector2(30, -40), panel.AnchoredPosition);
    }

    [Fact]
    public void WithoutAnOnScreenKeyboardAFocusedFieldPutsThePanelAtZero()
    {
        var (panel, field) = KeyboardPanel();
        field.ActivateInputField();
        _ui.Step();
        // Zero differs from the panel's resting place of (30, −40), so this shows that the focus
        // moved it.
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
    }

    /// <summary>
    /// Nests the field in the area and the area in the panel, as the helper measures the area but
    /// moves the panel. The step at the end gives the helper a frame before a test focuses the
    /// field.
    /// </summary>
    private (UIRect Panel, InputField Field) KeyboardPanel()
    {
        var panel = _ui.Add<UIRect>("Panel", new Vector2(30, -40), new Vector2(600, 300));
        var area = _ui.Add<UIRect>("Area", Vector2.Zero, new Vector2(500, 200), panel);
        var field = _ui.Add<InputField>("Field", Vector2.Zero, new Vector2(400, 60), area);
        field.TextComponent = _ui.Add<Text>("FieldText", Vector2.Zero, new Vector2(400, 60), field.Transform);
        var helper = panel.SceneObject.AddComponent<KeyBoardHelper>();
        helper.inputField = field;
        helper.inputParentTrans = area;
        _ui.Step();
        return (panel, field);
    }

    /// <summary>
    /// Finds a non-public instance field by its exact name. A name that does not match gives null,
    /// and the test stops with an exception.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);

    /// <summary>
    /// Stands in for the platform's keyboard and reports the same height, in screen pixels,
    /// whenever it is asked.
    /// </summary>
    private sealed class FixedKeyboard(float height) : ISoftKeyboard
    {
        public float KeyboardHeight() => height;
    }
}
