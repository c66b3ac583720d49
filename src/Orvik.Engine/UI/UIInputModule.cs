/*
 * Keeps one PointerEventData per pointer id across frames and, on each Process call, refreshes it
 * from Input, raycasts, and finds the events to send by comparing the new hit with the stored
 * press, hover and drag state. ProcessMouse and ProcessTouches gather the input. ProcessPress runs
 * before ProcessDrag because a press sets the drag target that ProcessDrag reads, and a release
 * clears it. Hover changes go through HandlePointerExitAndEnter, which keeps PointerEnter and
 * Hovered in step. The raycast and ended-touch lists are reused buffers, emptied after each use.
 */
using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// Turns the mouse (or, without a mouse, touches) into pointer events: down, up, click, enter, exit, begin
/// drag, drag, end drag, drop and scroll, each sent to the nearest handler at or above the object hit.
/// Press hooks hear of every press with the object under the pointer.
/// </summary>
public class UIInputModule : UIBehaviour
{
    /// <summary>
    /// Seconds allowed between two presses, compared with differences of Time.UnscaledTime.
    /// </summary>
    private const float DoubleClickTime = 0.3f;
    /// <summary>
    /// Keyed by pointer id: the mouse uses -1 and keeps its entry, a touch uses its finger id until
    /// it ends.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _raycastResults = new();
    private readonly List<int> _ended = new();
    private bool _mouseKnown;

    /// <summary>
    /// Scroll events carry the wheel in UI units: one notch (<see cref="Input.MouseScrollDelta"/> counts notches)
    /// moves a scroll view by about a line of list text, as desktop users expect.
    /// </summary>
    public float ScrollUnitsPerNotch { get; set; } = 30f;

    /// <summary>Processes this frame's pointer input. The event system calls it once per frame.</summary>
    public void Process()
    {
        // The event system must sit on the same object as this module; without it the frame's
        // input is skipped, keys included.
        var eventSystem = SceneObject.GetComponent<EventSystem>();
        if (eventSystem is null)
        {
            return;
        }

        // Touches count only while no mouse is present; with neither, pointer state stays as it
        // was and the keys below still work.
        if (!Input.MousePresent && Input.TouchCount > 0)
        {
            ProcessTouches(eventSystem);
        }
        else if (Input.MousePresent)
        {
            ProcessMouse(eventSystem);
        }

        // Read after the pointers, so a press that changed the selection this frame already
        // decides who gets the key.
        if (eventSystem.CurrentSelectedObject is { } selected)
        {
            var data = new BaseEventData(eventSystem);
            // A focused input field gets no Submit from Return but still gets Cancel from Escape.
            if (Input.GetKeyDown(KeyCode.Return) && selected.GetComponent<InputField>() is not { IsFocused: true })
            {
                ExecuteEvents.Execute(selected, data, ExecuteEvents.Submit);
            }
            else if (Input.GetKeyDown(KeyCode.Escape))
            {
                ExecuteEvents.Execute(selected, data, ExecuteEvents.Cancel);
            }
        }
    }

    public bool IsPointerOverObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var data) && data.PointerEnter is not null;

    /// <summary>The state of a pointer as of the last frame, if it exists.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    private PointerEventData GetPointer(EventSystem eventSystem, int id, out bool created)
    {
        created = !_pointers.TryGetValue(id, out var data);
        if (created)
        {
            data = new PointerEventData(eventSystem) { PointerId = id };
            _pointers[id] = data;
        }

        return data!;
    }

    /// <summary>
    /// Takes the first result as the hit, so it relies on the order RaycastAll gives; an empty list
    /// stores a default hit.
    /// </summary>
    private void Raycast(EventSystem eventSystem, PointerEventData data)
    {
        eventSystem.RaycastAll(data, _raycastResults);
        data.PointerCurrentRaycast = _raycastResults.Count > 0 ? _raycastResults[0] : default;
        _raycastResults.Clear();
    }

    private void ProcessMouse(EventSystem eventSystem)
    {
        var data = GetPointer(eventSystem, -1, out _);
        var position = Input.MousePosition;
        // The first mouse frame has no earlier position to subtract, so its delta is zero instead
        // of a jump.
        data.Delta = _mouseKnown ? position - data.Position : Vector2.Zero;
        _mouseKnown = true;
        data.Position = position;
        data.ScrollDelta = Input.MouseScrollDelta * ScrollUnitsPerNotch;
        data.Button = InputButton.Left;
        data.Reset();
        Raycast(eventSystem, data);
        bool pressed = Input.GetMouseButtonDown(0);
        bool released = Input.GetMouseButtonUp(0);
        var current = data.PointerCurrentRaycast.SceneObject;
        ProcessPress(eventSystem, data, pressed, released);
        if (pressed)
        {
            RunPressHooks(data, current);
        }

        ProcessMove(data);
        ProcessDrag(eventSystem, data);
        if (data.IsScrolling && current is not null)
        {
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.Scroll);
        }
    }

    private void ProcessTouches(EventSystem eventSystem)
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var data = GetPointer(eventSystem, touch.FingerId, out bool created);
            // A finger that is new or has just begun has no previous position of its own, so it
            // starts without movement.
            data.Delta = created || touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.Button = InputButton.Left;
            data.ScrollDelta = Vector2.Zero;
            data.Reset();
            Raycast(eventSystem, data);
            bool pressed = touch.Phase == TouchPhase.Began;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (pressed)
            {
                RunPressHooks(data, data.PointerCurrentRaycast.SceneObject);
            }

            ProcessPress(eventSystem, data, pressed, released);
            if (released)
            {
                // A lifted finger is nowhere: it leaves whatever it was over.
                HandlePointerExitAndEnter(data, null);
                _ended.Add(touch.FingerId);
                continue;
            }

            ProcessMove(data);
            ProcessDrag(eventSystem, data);
        }

        // Forgetting ended touches makes the next touch that reuses a finger id start with new
        // pointer data.
        foreach (int id in _ended)
        {
            _pointers.Remove(id);
        }

        _ended.Clear();
    }

    private void RunPressHooks(PointerEventData data, SceneObject? current)
    {
        var hooks = UISystem.Of(SceneObject.Engine).PressHooks;
        if (hooks.Count == 0)
        {
            return;
        }

        // Iterates over a copy so that a hook may add or remove hooks, and catches per hook so
        // that one failure doesn't stop the rest.
        foreach (var hook in hooks.ToArray())
        {
            try
            {
                hook(data, current);
            }
            catch (Exception e)
            {
                UILog.Error($"Failed to run a press hook: {e.Message}.", e);
            }
        }
    }

    /// <summary>
    /// Handles the press before the release, so a mouse click that starts and ends within one frame
    /// still gets down, up and click in order.
    /// </summary>
    private void ProcessPress(EventSystem eventSystem, PointerEventData data, bool pressed, bool released)
    {
        var current = data.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            // Set before the InitializePotentialDrag call below, whose handler can turn the
            // threshold off to drag at once.
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            DeselectIfSelectionChanged(eventSystem, current, data);
            if (data.PointerEnter != current)
            {
                HandlePointerExitAndEnter(data, current);
            }

            var pressHandler = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDown);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // An object that handles only clicks still becomes the press target, which the click
            // count and PointerUp use.
            pressHandler ??= clickHandler;
            float now = Time.UnscaledTime;
            // Counts from press to press on the same handler: presses at 1.0, 1.2 and 1.6 s give
            // 1, 2 and 1, as the last gap of 0.4 s is too long.
            if (pressHandler is not null && pressHandler == data.LastPress && now - data.ClickTime < DoubleClickTime)
            {
                data.ClickCount++;
            }
            else
            {
                data.ClickCount = 1;
            }

            data.ClickTime = now;
            data.PointerPress = pressHandler;
            data.RawPointerPress = current;
            data.PointerClick = clickHandler;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.PointerDrag is not null)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
            }
        }

        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // The handler found at release must be the one found at press, so sliding between two
            // children of one button can still click.
            if (data.PointerClick is not null && data.PointerClick == clickHandler && data.EligibleForClick)
            {
                ExecuteEvents.Execute(data.PointerClick, data, ExecuteEvents.PointerClick);
            }

            // Drop comes before EndDrag, while PointerDrag still names the dragged object for the
            // drop handler.
            if (data.PointerDrag is not null && data.Dragging)
            {
                ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.Drop);
            }

            data.EligibleForClick = false;
            // Saved for the next press's click count before PointerPress is cleared; a drag that
            // cancelled the press leaves null here, so counting restarts at 1.
            data.LastPress = data.PointerPress;
            data.PointerPress = null;
            data.RawPointerPress = null;
            data.PointerClick = null;
            if (data.PointerDrag is not null && data.Dragging)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
            }

            data.Dragging = false;
            data.PointerDrag = null;
            if (current != data.PointerEnter)
            {
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, current);
            }
        }
    }

    /// <summary>
    /// Clears the selection when the press finds a select handler other than the selected object;
    /// it selects nothing itself.
    /// </summary>
    private static void DeselectIfSelectionChanged(EventSystem eventSystem, SceneObject? current, BaseEventData data)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        if (selectHandler != eventSystem.CurrentSelectedObject)
        {
            eventSystem.SetSelectedObject(null, data);
        }
    }

    private void ProcessMove(PointerEventData data)
    {
        var target = data.PointerCurrentRaycast.SceneObject;
        if (target != data.PointerEnter)
        {
            HandlePointerExitAndEnter(data, target);
        }
    }

    private static void ProcessDrag(EventSystem eventSystem, PointerEventData data)
    {
        if (!data.IsPointerMoving || data.PointerDrag is null)
        {
            return;
        }

        // Compares squared lengths: with a threshold of 10, moving 6 across and 8 up gives 36 + 64
        // = 100, which starts the drag.
        if (!data.Dragging && (!data.UseDragThreshold
            || (data.PressPosition - data.Position).LengthSquared() >= eventSystem.PixelDragThreshold * eventSystem.PixelDragThreshold))
        {
            // BeginDrag handlers still see Dragging as false; the first Drag follows in the same
            // frame.
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }

        if (!data.Dragging)
        {
            return;
        }

        // When another object takes the drag, such as a scroll view around a pressed button, the
        // pressed one gets PointerUp now and loses its click.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    /// <summary>
    /// Sends exits from the old object upwards and enters from the new one upwards, both stopping
    /// below their common ancestor. Going from a label in button A to button B in the same panel,
    /// the label and A exit, B enters, and the panel hears nothing.
    /// </summary>
    private static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        // With no new target, or an old one that was destroyed, there is no pair of parent chains
        // to compare, so the exits go to the recorded Hovered objects.
        if (newEnter is null || data.PointerEnter is null || data.PointerEnter.IsDestroyed)
        {
            foreach (var hovered in data.Hovered.ToArray())
            {
                ExecuteEvents.Execute(hovered, data, ExecuteEvents.PointerExit);
            }

            data.Hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == newEnter)
        {
            return;
        }

        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is { IsDestroyed: false } old)
        {
            for (Transform? t = old.Transform; t is not null && t != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExit);
                data.Hovered.Remove(t.SceneObject);
            }
        }

        // Changed between the two loops: exit handlers still see the old object, enter handlers
        // the new one.
        data.PointerEnter = newEnter;
        for (Transform? t = newEnter.Transform; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnter);
            data.Hovered.Add(t.SceneObject);
        }
    }

    /// <summary>
    /// Walks up from a, so the first match is the nearest shared ancestor; null makes the caller's
    /// loops run to the root.
    /// </summary>
    private static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null || a.IsDestroyed || b.IsDestroyed)
        {
            return null;
        }

        for (Transform? t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t;
            }
        }

        return null;
    }
}
