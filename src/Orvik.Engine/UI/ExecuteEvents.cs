/*
 * Delivers a UI event to the components of a scene object that implement the matching handler
 * interface. The static delegates at the end pair an interface with its method, so passing one
 * also fixes the type T that is searched for. Execute addresses exactly one object, while
 * ExecuteHierarchy first climbs the parents through GetEventHandler and CanHandle and then runs
 * Execute on the object found. No state is kept between calls.
 */
namespace Orvik.Engine.UI;

/// <summary>
/// Sends UI events to handler components. A handler that throws is logged and the others still run, so an
/// event never breaks the frame.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls the handler on every live component of the object that implements T; true if any did.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // Null is a normal target: EventSystem.SetSelectedObject passes it when nothing was
        // selected before or the selection is being cleared.
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        var handlers = target.GetComponents<T>();
        bool any = false;
        foreach (var handler in handlers)
        {
            // Tested right before each call, not while gathering, so a handler disabled by an
            // earlier one in this loop is skipped.
            if (handler is Behaviour b && !b.IsActiveAndEnabled)
            {
                continue;
            }

            // An earlier handler may have destroyed this component after the handlers were
            // gathered.
            if (handler is Component c && !Component.Exists(c))
            {
                continue;
            }

            // Set before the call, so a handler that throws still counts as having received the
            // event.
            any = true;
            try
            {
                functor(handler, data);
            }
            catch (Exception e)
            {
                UILog.Error($"Failed to handle {typeof(T).Name} on '{target.Name}': {e.Message}.", e);
            }
        }

        return any;
    }

    /// <summary>Sends the event to the nearest object at or above root that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // Only the nearest handling object gets the event; it does not travel on to further
        // ancestors. The object is returned even if its handlers threw, because the result of
        // Execute is not used.
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            Execute(handler, data, functor);
        }

        return handler;
    }

    /// <summary>The nearest object at or above root with a live handler for T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        // The search starts at root itself. For a label without a click handler inside a button
        // that has one, the first step fails on the label and the second returns the button. A
        // null or destroyed root skips the loop and gives null.
        for (var t = root is null || root.IsDestroyed ? null : root.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    public static bool CanHandle<T>(SceneObject so) where T : class, IEventSystemHandler
    {
        if (!so.ActiveInHierarchy)
        {
            return false;
        }

        foreach (var handler in so.GetComponents<T>())
        {
            // Uses the same enabled test as Execute, so a disabled handler does not stop the
            // climb; a handler that is not a Behaviour has no such state and counts at once.
            if (handler is not Behaviour b || b.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The pointer delegates cast the data, so they need a PointerEventData; a plain BaseEventData
    /// would throw inside Execute, which logs it for each handler.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> Drag = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> Drop = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// From here on the data is passed uncast, which lets EventSystem send its plain BaseEventData
    /// for selection events.
    /// </summary>
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISelectHandler, BaseEventData> Select = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = (h, d) => h.OnDeselect(d);
    public static readonly Action<IMoveHandler, BaseEventData> Move = (h, d) => h.OnMove(d);
    public static readonly Action<ISubmitHandler, BaseEventData> Submit = (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> Cancel = (h, d) => h.OnCancel(d);
}
