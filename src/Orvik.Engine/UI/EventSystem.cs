namespace Orvik.Engine.UI;

/// <summary>
/// Sends pointer and selection events each frame: its input module reads the mouse or touches, raycasts
/// through every canvas and calls the handlers; the selected object gets an update event.
/// </summary>
public class EventSystem : UIBehaviour
{
    private static readonly Comparison<RaycastResult> FrontToBack = (a, b) =>
    {
        if (a.CanvasOrder != b.CanvasOrder)
        {
            return b.CanvasOrder.CompareTo(a.CanvasOrder);
        }

        if (a.Depth != b.Depth)
        {
            return b.Depth.CompareTo(a.Depth);
        }

        return a.Distance.CompareTo(b.Distance);
    };

    private readonly List<GraphicRaycaster> _raycasters = new();
    private SceneObject? _selected;
    private bool _selecting;
    private BaseEventData? _baseEventData;

    /// <summary>The event system of the current engine.</summary>
    public static EventSystem? Current => UISystem.Current.EventSystem;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    [field: SerializeField]
    public int PixelDragThreshold { get; set; } = 10;

    public SceneObject? CurrentSelectedObject => _selected is { IsDestroyed: false } ? _selected : null;

    public bool AlreadySelecting => _selecting;

    /// <summary>Adds a press hook to the current engine's UI (see <see cref="UISystem.AddPressHook"/>).</summary>
    public static void AddPressHook(Action<PointerEventData, SceneObject?> hook) => UISystem.Current.AddPressHook(hook);

    public static void RemovePressHook(Action<PointerEventData, SceneObject?> hook) => UISystem.Current.RemovePressHook(hook);

    public void SetSelectedObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            return;
        }

        if (selected == CurrentSelectedObject)
        {
            return;
        }

        _selecting = true;
        try
        {
            var data = eventData ?? BaseData();
            ExecuteEvents.Execute(CurrentSelectedObject, data, ExecuteEvents.Deselect);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Raycasts through every canvas with a raycaster; results front to back.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var ui = UISystem.Of(SceneObject.Engine);
        _raycasters.Clear();
        foreach (var canvas in ui.Canvases)
        {
            if (Component.Exists(canvas) && canvas.SceneObject.GetComponent<GraphicRaycaster>() is { } r && r.IsActiveAndEnabled)
            {
                _raycasters.Add(r);
            }
        }

        int contributors = 0;
        foreach (var raycaster in _raycasters)
        {
            int before = results.Count;
            raycaster.Raycast(eventData, results);
            contributors += results.Count > before ? 1 : 0;
        }

        // One raycaster already reports front to back; only hits from several canvases need merging.
        if (contributors > 1)
        {
            results.Sort(FrontToBack);
        }
    }

    /// <summary>True when the mouse (or the given pointer) is over a UI object.</summary>
    public bool IsPointerOverObject(int pointerId = -1) =>
        SceneObject.GetComponent<UIInputModule>()?.IsPointerOverObject(pointerId) ?? false;

    protected override void Awake()
    {
        base.Awake();
        if (SceneObject.GetComponent<UIInputModule>() is null)
        {
            SceneObject.AddComponent<UIInputModule>();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UISystem.Of(SceneObject.Engine).EventSystem = this;
    }

    protected override void OnDisable()
    {
        var ui = UISystem.Of(SceneObject.Engine);
        if (ui.EventSystem == this)
        {
            ui.EventSystem = null;
        }

        base.OnDisable();
    }

    protected override void Update()
    {
        if (UISystem.Of(SceneObject.Engine).EventSystem != this)
        {
            return;
        }

        if (SceneObject.GetComponent<UIInputModule>() is { } module && module.IsActiveAndEnabled)
        {
            module.Process();
        }

        if (CurrentSelectedObject is { } selected)
        {
            ExecuteEvents.Execute(selected, BaseData(), ExecuteEvents.UpdateSelected);
        }
    }

    private BaseEventData BaseData()
    {
        _baseEventData ??= new BaseEventData(this);
        _baseEventData.Reset();
        return _baseEventData;
    }
}
