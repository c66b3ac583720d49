/*
 * Turns UI events into calls on listeners registered at run time, so an object can react without a
 * handler class of its own. ExecuteEvents finds the component through its handler interfaces; each
 * interface method adds its event kind and passes the data to Run, which picks the matching
 * entries from Triggers. The interfaces are implemented whatever Triggers holds, so an active,
 * enabled trigger ends the upward search in ExecuteEvents.GetEventHandler even for a kind that has
 * no entry.
 */
namespace Orvik.Engine.UI;

/// <summary>
/// Receives every UI event kind and calls the entries listening for it, in list order. Several entries may
/// listen for the same kind; each runs.
/// </summary>
public class EventTrigger : UIBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One listening entry: the event kind and the event its listeners subscribe to.</summary>
    public sealed class Entry
    {
        public EventTriggerType EventID { get; set; } = EventTriggerType.PointerClick;

        /// <summary>
        /// Pointer, drag, drop and scroll kinds arrive as a PointerEventData typed as its base, so
        /// a listener that needs pointer details has to cast.
        /// </summary>
        public UIEvent<BaseEventData> Callback { get; } = new();
    }

    public List<Entry> Triggers { get; } = new();

    /// <summary>Appends an entry for the kind with one listener; returns the entry's event.</summary>
    public UIEvent<BaseEventData> Add(EventTriggerType kind, Action<BaseEventData> action)
    {
        // A new entry is made even if the kind already has one: two calls for Drag give two
        // entries, run in the order added.
        var entry = new Entry { EventID = kind };
        entry.Callback.AddListener(action);
        Triggers.Add(entry);
        return entry.Callback;
    }

    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);

    public void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);

    /// <summary>
    /// EventSystem sends this from its update while the object is selected, reusing one reset data
    /// instance, so a listener must not keep the reference.
    /// </summary>
    public void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);

    public void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);

    public void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);

    public void OnMove(BaseEventData eventData) => Run(EventTriggerType.Move, eventData);

    public void OnSubmit(BaseEventData eventData) => Run(EventTriggerType.Submit, eventData);

    public void OnCancel(BaseEventData eventData) => Run(EventTriggerType.Cancel, eventData);

    private void Run(EventTriggerType kind, BaseEventData data)
    {
        // Iterating a copy lets a listener add or remove entries without breaking the loop; an
        // entry added meanwhile first runs on the next event, and a removed one still runs in this
        // pass.
        foreach (var entry in Triggers.ToArray())
        {
            if (entry.EventID == kind)
            {
                entry.Callback.Invoke(data);
            }
        }
    }
}
