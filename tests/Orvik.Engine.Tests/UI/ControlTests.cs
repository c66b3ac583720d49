/*
 * Drives scroll views, input fields, dropdowns and buttons with simulated mouse and keyboard
 * input, and checks the state and callbacks that result. Apart from the UIEvent test, each test
 * builds its own UIScene, adds controls through it, and steps frames so that queued input and
 * layout take effect. Pointer positions are canvas units from the centre with y pointing up, so
 * the 800 by 600 canvas runs from -300 to 300 vertically. MakeScroll, MakeInput and Type hold the
 * setup and typing that several tests share.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Builds a 200-high viewport over 1000-high content, which leaves 800 units of vertical
    /// travel. The scroll assertions rest on that number.
    /// </summary>
    private static (ScrollRect Scroll, UIRect Content) MakeScroll(UIScene scene, MovementType movement)
    {
        var scroll = scene.Add<Image>("Scroll", Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<ScrollRect>();
        scroll.SceneObject.AddComponent<RectMask>();
        var content = scene.Add<Image>("Content", Vector2.Zero, new Vector2(200, 1000), scroll.Transform).UIRect;
        // Pinning anchors and pivot to the top middle makes AnchoredPosition.Y read as the
        // distance scrolled: 0 at the top, 800 at the bottom. It has to come before the position
        // is set, because the position is measured from the anchors.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scene.Step();
        return (scroll, content);
    }

    [Fact]
    public void DragMovesTheContentAndInertiaCarriesItOn()
    {
        using var scene = new UIScene();
        var (scroll, content) = MakeScroll(scene, MovementType.Elastic);
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        scene.Press(new Vector2(0, -50));
        // Moves the held pointer from -50 to 50 in five steps, so the scroll view sees steady
        // motion and has a velocity at release.
        for (int y = -30; y <= 50; y += 20)
        {
            scene.Press(new Vector2(0, y));
        }

        // Dragged up by 100, less the drag threshold's first step.
        float atRelease = content.AnchoredPosition.Y;
        Assert.InRange(atRelease, 60, 100);
        Assert.True(scroll.Velocity.Y > 0);
        scene.Release(new Vector2(0, 50));
        scene.Step(10);
        float coasted = content.AnchoredPosition.Y;
        Assert.True(coasted > atRelease + 5, $"coasted to {coasted} from {atRelease}");
        // Long enough for the inertia to die out. The velocity is compared exactly, so it must end
        // at zero and not merely approach it.
        scene.Step(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.NotEmpty(changes);
        // Vertical position 1 is the top and 0 the bottom, so moving content up lowers it: 100 of
        // the 800 units would give 0.875.
        Assert.True(scroll.VerticalNormalizedPosition < 1);
        Assert.Equal(scroll.VerticalNormalizedPosition, changes[^1].Y, 3);
    }

    [Fact]
    public void ElasticContentSpringsBackAfterBeingPulledPastTheEdge()
    {
        using var scene = new UIScene();
        var (scroll, content) = MakeScroll(scene, MovementType.Elastic);
        scene.Press(Vector2.Zero);
        // Content starts at its top edge, so dragging down by 200 pulls it out of range from the
        // first step that counts.
        for (int y = -20; y >= -200; y -= 20)
        {
            scene.Press(new Vector2(0, y));
        }

        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -150, -1); // rubber band: less than the 200 dragged
        scene.Release(new Vector2(0, -200));
        // Gives the spring time to bring the content back to the edge, where the offset is 0 and
        // the normalized position 1.
        scene.Step(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void ClampedContentStopsAtTheEdgeAndTheWheelScrolls()
    {
        using var scene = new UIScene();
        var (scroll, content) = MakeScroll(scene, MovementType.Clamped);
        scene.Press(Vector2.Zero);
        for (int y = -20; y >= -200; y -= 20)
        {
            scene.Press(new Vector2(0, y));
        }

        // The same downward drag as in the elastic test, but clamped movement leaves no overshoot
        // at all while the pointer is still held.
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        scene.Release(new Vector2(0, -200));
        // One notch towards the user moves the content up by about a line.
        scene.Engine.Input.AddScroll(new Vector2(0, -1));
        scene.MoveTo(Vector2.Zero);
        Assert.Equal(30, content.AnchoredPosition.Y, 3);
        // Setting the normalized position moves the content at once, without a frame: 0 is the
        // full 800 of travel and 0.5 is half of it, 400.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(400, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// The field sits at the canvas centre, so a click at zero focuses it. Its text component is
    /// assigned before the frame runs.
    /// </summary>
    private static InputField MakeInput(UIScene scene)
    {
        var field = scene.Add<Image>("Input", Vector2.Zero, new Vector2(200, 40)).SceneObject.AddComponent<InputField>();
        var text = scene.Add<Text>("Text", Vector2.Zero, new Vector2(200, 40), field.Transform);
        field.TextComponent = text;
        scene.Step();
        return field;
    }

    /// <summary>
    /// Queues the whole string and then runs one frame, so the field receives several characters in
    /// a single update and must apply them in order.
    /// </summary>
    private static void Type(UIScene scene, string chars)
    {
        foreach (char c in chars)
        {
            scene.Engine.Input.AddTypedChar(c);
        }

        scene.Step();
    }

    [Fact]
    public void InputFieldTakesTypingWhileFocusedAndReportsTheEndOfEditing()
    {
        using var scene = new UIScene();
        var field = MakeInput(scene);
        var values = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(values.Add);
        field.OnEndEdit.AddListener(ended.Add);
        // Nothing is focused yet. These characters have to be dropped and not held back until the
        // field gains focus, or they would show up in the text checked below.
        Type(scene, "ignored");
        Assert.Equal("", field.Text);

        scene.Click(Vector2.Zero);
        Assert.True(field.IsFocused);
        Type(scene, "héllo");
        // Two backspaces in one frame take the last two letters off the five typed, leaving the
        // caret at 3, behind the accented letter, which counts as one character.
        Type(scene, "\b\b");
        Assert.Equal("hél", field.Text);
        Assert.Equal(3, field.CaretPosition);
        Assert.Equal("hél", field.TextComponent!.Value);
        // In this field a newline ends editing: it raises OnEndEdit once with the final text,
        // drops the focus and does not enter the text.
        Type(scene, "\n");
        Assert.False(field.IsFocused);
        Assert.Equal(["hél"], ended);
        Assert.Equal("hél", values[^1]);
        Type(scene, "x");
        Assert.Equal("hél", field.Text);
    }

    [Fact]
    public void InputFieldCaretMovesAndEditsInPlace()
    {
        using var scene = new UIScene();
        var field = MakeInput(scene);
        field.CharacterLimit = 5;
        field.ActivateInputField();
        // With a limit of 5, the first five of the seven characters are kept and the rest are
        // ignored.
        Type(scene, "abcdefg");
        Assert.Equal("abcde", field.Text);
        // A caret at 1 stands behind the 'a'. Backspace removes it and leaves the caret at 0,
        // which is why the 'Z' typed next lands in front; it fits because the deletion freed one
        // place under the limit.
        field.CaretPosition = 1;
        Type(scene, "\b");
        Assert.Equal("bcde", field.Text);
        Type(scene, "Z");
        Assert.Equal("Zbcde", field.Text);
        scene.Click(new Vector2(300, 200)); // clicking elsewhere ends editing
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void CaretStandsAfterWhatWasJustTyped()
    {
        using var scene = new UIScene();
        var field = MakeInput(scene);
        field.CaretBlinkRate = 0; // always shown
        field.ActivateInputField();
        Type(scene, "ab");
        var text = field.TextComponent!;
        var caret = text.SceneObject.GetComponentInChildren<InputFieldCaret>()!;

        // Covers one insertion, two in the same frame, and a deletion, since each changes both the
        // text layout and the caret index.
        foreach (var typed in new[] { "c", "dd", "\b" })
        {
            Type(scene, typed);
            // After typing, the caret index equals the text length, so this reads the generator's
            // entry one past the last letter. The caret's mesh must match it in the same frame; a
            // caret built from the previous layout would lag behind.
            var at = text.CachedTextGenerator.Characters[field.CaretPosition].CursorPos.X;
            Assert.Equal(at, caret.Mesh.Vertices[0].Position.X, 3);
        }
    }

    [Fact]
    public void IntegerFieldRejectsLettersAndPasswordFieldMasks()
    {
        using var scene = new UIScene();
        var field = MakeInput(scene);
        field.ContentType = ContentType.IntegerNumber;
        field.ActivateInputField();
        // The leading minus is accepted, the letter is dropped, and the second minus is refused
        // because it is not at the start, which leaves "-12".
        Type(scene, "-1a2-");
        Assert.Equal("-12", field.Text);
        // Switching the type keeps the existing text and lifts the integer filter. Only the
        // displayed text is masked, one asterisk for each of the four characters; Text still
        // returns the real value.
        field.ContentType = ContentType.Password;
        Type(scene, "x");
        Assert.Equal("-12x", field.Text);
        Assert.Equal("****", field.TextComponent!.Value);
    }

    [Fact]
    public void DropdownOptionsValueAndOpenList()
    {
        using var scene = new UIScene();
        var dropdown = scene.Add<Image>("Dropdown", new Vector2(0, 100), new Vector2(160, 30)).SceneObject.AddComponent<Dropdown>();
        var caption = scene.Add<Text>("Label", Vector2.Zero, new Vector2(160, 30), dropdown.Transform);
        dropdown.CaptionText = caption;
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        dropdown.AddOptions(["Red", "Green", "Blue"]);
        Assert.Equal("Red", caption.Value);
        // An index past the end is clamped to the last option, here 2, and the change is still
        // reported.
        dropdown.Value = 7;
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Blue", caption.Value);
        dropdown.Value = 0;
        scene.Step();

        scene.Click(new Vector2(0, 100));
        Assert.True(dropdown.IsExpanded);
        scene.Step();
        // Rows of 30 hang below the control's bottom edge (y = 85): the second row's centre is at 85 - 45.
        scene.Click(new Vector2(0, 40));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Green", caption.Value);
        // One entry per change: the clamped 2, the reset to 0, then the clicked row 1. Filling the
        // options showed "Red" but raised no event.
        Assert.Equal([2, 0, 1], picked);

        scene.Click(new Vector2(0, 100));
        scene.Step();
        scene.Click(new Vector2(300, -250)); // outside closes without picking
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);

        dropdown.ClearOptions();
        Assert.Equal("", caption.Value);
        Assert.Empty(dropdown.Options);
    }

    /// <summary>
    /// Rows are 30 high and the control is 30 high, centred on controlY. At -270 its bottom edge is
    /// -285, so three rows would reach -375, past the canvas end. With 25 rows the list needs 750,
    /// more than the whole 600-high canvas.
    /// </summary>
    [Theory]
    // Room below: the list hangs from the bottom edge (y = 85), the second row's centre 45 below it.
    [InlineData(100, 3, 40)]
    // No room below (the canvas ends at -300): it opens above the top edge (-255), the second row at -255 + 90 - 45.
    [InlineData(-270, 3, -210)]
    // Room on neither side: it stays on the canvas, from its top edge (300) down.
    [InlineData(-270, 25, 255)]
    public void DropdownListStaysOnTheCanvas(float controlY, int options, float secondRowY)
    {
        using var scene = new UIScene();
        var dropdown = scene.Add<Image>("Dropdown", new Vector2(0, controlY), new Vector2(160, 30)).SceneObject.AddComponent<Dropdown>();
        dropdown.AddOptions([.. Enumerable.Range(0, options).Select(i => $"Option {i}")]);
        scene.Step();

        scene.Click(new Vector2(0, controlY));
        Assert.True(dropdown.IsExpanded);
        scene.Step();
        scene.Click(new Vector2(0, secondRowY));

        Assert.False(dropdown.IsExpanded);
        // The second row must give index 1 in every placement, so the rows keep their
        // top-to-bottom order even when the list opens upwards.
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void ButtonTintsItsGraphicAndClicksOnlyWhenInteractable()
    {
        using var scene = new UIScene();
        var image = scene.Add<Image>("Button", Vector2.Zero, new Vector2(100, 40));
        var button = image.SceneObject.AddComponent<Button>();
        var colors = ColorBlock.Default;
        // Without a fade the tint reaches its target at once, so it can be compared straight after
        // the press.
        colors.FadeDuration = 0;
        colors.PressedColor = new Color(0.5f, 0.5f, 0.5f, 1);
        button.Colors = colors;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Step();
        scene.Press(Vector2.Zero);
        Assert.Equal(colors.PressedColor, image.TintColor);
        scene.Release(Vector2.Zero);
        Assert.Equal(1, clicks);
        button.Interactable = false;
        scene.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(colors.DisabledColor, image.TintColor);
        button.Transition = Transition.None;
        // The tint is reset only after the transition is switched off; from then on the button
        // must leave the colour alone while still counting clicks.
        image.TintColor = Color.White;
        button.Interactable = true;
        scene.Click(Vector2.Zero);
        Assert.Equal(2, clicks);
        Assert.Equal(Color.White, image.TintColor);
    }

    [Fact]
    public void UIEventListenersRunInOrderAndCanBeRemoved()
    {
        var e = new UIEvent<int>();
        var calls = new List<string>();
        Action<int> a = v => calls.Add($"a{v}");
        Action<int> b = v => calls.Add($"b{v}");
        e.AddListener(a);
        e.AddListener(b);
        // Removes a listener while the event is being raised. The first Invoke still runs a and b
        // before this one, the second runs only b, and removing a again does no harm.
        e.AddListener(v => e.RemoveListener(a));
        e.Invoke(1);
        e.Invoke(2);
        e.RemoveAllListeners();
        e.Invoke(3);
        Assert.Equal(["a1", "b1", "b2"], calls);
    }
}
