/*
 * Drives the UI event system with simulated pointer input and checks which handlers run and in
 * what order. The tests build a UIScene, place images in it and step once before sending input
 * through MoveTo, Press, Release and Click, or straight into the engine's Input. A Recorder
 * component logs its handler calls as short words, so comparing that list checks both the target
 * and the order. Calling Press again with the button still down acts as a move with the button
 * held, which is how drags are made. Other tests watch button listeners, press hooks or trigger
 * entries instead.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>Records every pointer event it receives, in order.</summary>
    private sealed class Recorder : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData) => Events.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");

        public void OnScroll(PointerEventData eventData) => Events.Add("scroll");
    }

    [Fact]
    public void ClickRunsDownUpClickAndBubblesToTheNearestHandler()
    {
        using var scene = new UIScene();
        var panel = scene.Add<Image>("Panel", Vector2.Zero, new Vector2(200, 200));
        var recorder = panel.SceneObject.AddComponent<Recorder>();
        // The icon covers the panel's middle but has no pointer handlers, so the events at (0, 0)
        // must climb to the panel's recorder.
        scene.Add<Image>("Icon", Vector2.Zero, new Vector2(50, 50), panel.Transform);
        scene.Step();
        // Starts off the 200-wide panel, so that the single "enter" comes from the next move.
        scene.MoveTo(new Vector2(300, 0));
        scene.MoveTo(Vector2.Zero);
        scene.Click(Vector2.Zero);
        scene.MoveTo(new Vector2(300, 0));
        Assert.Equal(["enter", "down", "up", "click", "exit"], recorder.Events);
    }

    [Fact]
    public void ReleaseElsewhereIsNoClick()
    {
        using var scene = new UIScene();
        var a = scene.Add<Image>("A", new Vector2(-100, 0), new Vector2(50, 50)).SceneObject.AddComponent<Recorder>();
        scene.Add<Image>("B", new Vector2(100, 0), new Vector2(50, 50));
        scene.Step();
        scene.Press(new Vector2(-100, 0));
        // Moves the pointer over B with the button still down. The release then reaches A, which
        // took the press, as "up", but a click needs the press and the release on the same object.
        scene.Engine.Input.SetMousePosition(scene.Screen(new Vector2(100, 0)));
        scene.Release(new Vector2(100, 0));
        Assert.DoesNotContain("click", a.Events);
        Assert.Contains("up", a.Events);
    }

    [Fact]
    public void DraggingPastTheThresholdBeginsDragsAndEnds()
    {
        using var scene = new UIScene();
        var recorder = scene.Add<Image>("A", Vector2.Zero, new Vector2(300, 300)).SceneObject.AddComponent<Recorder>();
        scene.Step();
        scene.Press(Vector2.Zero);
        scene.Press(new Vector2(5, 0)); // under the threshold
        // Crossing the threshold gives "begin" and the first "drag" together; the move to 60 gives
        // the second "drag".
        scene.Press(new Vector2(30, 0));
        scene.Press(new Vector2(60, 0));
        scene.Release(new Vector2(60, 0));
        // The pressed object handles the drag itself, so the release still clicks it.
        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "click", "end"], recorder.Events.Where(e => e != "exit"));
    }

    [Fact]
    public void AButtonInADraggedViewIsReleasedWhenTheDragBeginsAndDoesNotClick()
    {
        using var scene = new UIScene();
        var view = scene.Add<Image>("View", Vector2.Zero, new Vector2(300, 300)).SceneObject.AddComponent<Recorder>();
        // A Button takes presses but not drags, so a drag that starts on the card goes to the
        // view's recorder.
        var button = scene.Add<Image>("Card", Vector2.Zero, new Vector2(100, 100), view.Transform).SceneObject.AddComponent<Button>();
        var presses = new List<bool>();
        button.OnPressChanged.AddListener(presses.Add);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Step();

        scene.Press(Vector2.Zero);
        Assert.Equal([true], presses);
        scene.Press(new Vector2(0, 40));
        scene.Release(new Vector2(0, 40));
        // One false only: the button hears a single release for the whole gesture, not one for the
        // drag and another when the mouse button goes up.
        Assert.Equal([true, false], presses);
        Assert.Equal(0, clicks);
        Assert.Contains("begin", view.Events);

        // A plain click afterwards must work again, so the cancelled press leaves nothing behind.
        scene.Click(Vector2.Zero);
        Assert.Equal([true, false, true, false], presses);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WheelScrollsTheObjectUnderThePointer()
    {
        using var scene = new UIScene();
        var recorder = scene.Add<Image>("A", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();
        scene.Step();
        // Queued before MoveTo, because MoveTo runs the frame that delivers the scroll to whatever
        // is under the pointer.
        scene.Engine.Input.AddScroll(new Vector2(0, 1));
        scene.MoveTo(Vector2.Zero);
        Assert.Contains("scroll", recorder.Events);
    }

    [Fact]
    public void PressHookHearsEveryMousePressAfterItWasProcessed()
    {
        using var scene = new UIScene();
        var recorder = scene.Add<Image>("A", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();
        var heard = new List<(string? Name, int Frame, string LastEvent)>();
        // Notes the recorder's latest event at the moment the hook runs: "down" there proves that
        // a mouse press was handled before the hook.
        UISystem.Of(scene.Engine).AddPressHook((data, current) =>
            heard.Add((current?.Name, scene.Engine.Time.FrameCount, recorder.Events.LastOrDefault() ?? "")));
        scene.Step();
        scene.Press(Vector2.Zero);
        int pressFrame = scene.Engine.Time.FrameCount;
        scene.Step(3); // holding is no new press
        scene.Release(Vector2.Zero);
        scene.Click(new Vector2(300, 0));
        // Only the first entry has its frame and last event checked. For the press on empty space,
        // the frame is compared with itself and the event is blanked, leaving the null name and
        // the total of two presses as the test.
        Assert.Equal([("A", pressFrame, "down"), (null, heard[1].Frame, "")], heard.Select(h => (h.Name, h.Frame, h.Name is null ? "" : h.LastEvent)));
    }

    [Fact]
    public void PressAndReleaseInOneFrameStillCountsAsAPress()
    {
        using var scene = new UIScene();
        var recorder = scene.Add<Image>("A", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();
        int hooks = 0;
        UISystem.Of(scene.Engine).AddPressHook((_, _) => hooks++);
        scene.Step();
        scene.Engine.Input.SetMousePosition(scene.Screen(Vector2.Zero));
        // Both changes go straight to Input with no step between them, so the next frame finds the
        // button already up and must still report the press and the click.
        scene.Engine.Input.SetMouseButton(0, true);
        scene.Engine.Input.SetMouseButton(0, false);
        scene.Step();
        Assert.Equal(1, hooks);
        Assert.Contains("click", recorder.Events);
    }

    [Fact]
    public void TouchPressHookRunsBeforeThePressIsProcessed()
    {
        using var scene = new UIScene();
        // Without a mouse the same Click is handled as a touch. The hook then sees "A:" with no
        // events after the colon, so it runs even before "enter", and "exit" follows the click
        // with no move away.
        scene.Engine.Input.MousePresent = false;
        var recorder = scene.Add<Image>("A", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();
        var seen = new List<string>();
        UISystem.Of(scene.Engine).AddPressHook((_, current) => seen.Add($"{current?.Name}:{string.Join(",", recorder.Events)}"));
        scene.Step();
        scene.Click(Vector2.Zero);
        Assert.Equal(["A:"], seen);
        Assert.Equal(["enter", "down", "up", "click", "exit"], recorder.Events);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheFrameGoesOn()
    {
        using var scene = new UIScene();
        var button = scene.Add<Image>("B", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        int after = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        scene.Step();
        scene.Click(Vector2.Zero);
        // Leaves only the counter for the second click, which shows that the button still works
        // after a listener threw.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => after++);
        scene.Click(Vector2.Zero);
        Assert.Equal(1, after);
        Assert.Contains(scene.Log.Errors, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void EventTriggerRunsEveryEntryOfTheKind()
    {
        using var scene = new UIScene();
        var trigger = scene.Add<Image>("T", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<EventTrigger>();
        var calls = new List<string>();
        trigger.Add(EventTriggerType.PointerClick, _ => calls.Add("first"));
        trigger.Add(EventTriggerType.PointerClick, _ => calls.Add("second"));
        // Added last but called first, since the press comes before the click; entries of the same
        // kind run in the order they were added.
        trigger.Add(EventTriggerType.PointerDown, _ => calls.Add("down"));
        Assert.Equal(3, trigger.Triggers.Count);
        scene.Step();
        scene.Click(Vector2.Zero);
        Assert.Equal(["down", "first", "second"], calls);
        // The numeric values are fixed too, so reordering the enum members fails here.
        Assert.Equal(4, (int)EventTriggerType.PointerClick);
        Assert.Equal(13, (int)EventTriggerType.BeginDrag);
    }
}
