using System.Collections;
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.Tweening;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// A Lua-driven carousel: each visible cell gets a normalised position along the viewport, which its animation
/// clip turns into its look. One item has the focus; Lua moves it and hears of every change.
/// </summary>
public sealed class AnimView : RecycleView<int, AnimViewContext>, IScrollViewInterface, IClearLuaRef
{
    private const float FocusDuration = 0.35f;

    /// <summary>Told the newly focused item's index.</summary>
    public Action<int>? FocusChanged;

    public Scroller? scroller;

    public SceneObject? cellTemplate;

    private Action<Transform, LuaTable?, int>? _updateCell;
    private int _totalCount;
    private bool _listening;

    public override SceneObject? CellTemplate => cellTemplate;

    /// <summary>The Lua cell-update function; setting one registers the view to drop it when the environment goes.</summary>
    public Action<Transform, LuaTable?, int>? UpdateCell
    {
        get => _updateCell;
        set
        {
            _updateCell = value;
            if (value is not null)
            {
                LuaAdapter.RegisterClearLuaRef(this);
            }
        }
    }

    public int SelectedIndex => Context.SelectedIndex;

    public void FocusNextCell() => FocusCell(Context.SelectedIndex + 1, FocusDuration);

    public void FocusPrevCell() => FocusCell(Context.SelectedIndex - 1, FocusDuration);

    /// <summary>Focuses the item at once and scrolls to it over <paramref name="duration"/> seconds; other indexes are ignored.</summary>
    public void FocusCell(int index, float duration)
    {
        if (index < 0 || index >= _totalCount || index == Context.SelectedIndex)
        {
            return;
        }
        SelectCell(index);
        scroller?.ScrollTo(index, duration, Ease.OutCubic);
    }

    public Vector2 ViewportSize() => scroller?.ViewportSize ?? Vector2.Zero;

    public int GetTotalCount() => _totalCount;

    /// <summary>Shows <paramref name="dataCount"/> items, now or (on an active view) in the next frame, and focuses the first.</summary>
    public void ReloadData(int dataCount, bool delyOneFrame)
    {
        if (dataCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(dataCount), dataCount, $"Failed to reload '{Name}': the item count {dataCount} is negative.");
        }
        if (delyOneFrame && SceneObject.ActiveInHierarchy)
        {
            StartTask(ReloadNextFrame(dataCount));
            return;
        }
        EnsureInitialized();
        _totalCount = dataCount;
        if (scroller is { } s)
        {
            s.UnitLength = s.ViewportLength * CellInterval;
            s.TotalCount = dataCount;
        }
        UpdateContents(new int[dataCount]);
        FocusCell(0, FocusDuration);
    }

    public void RefreshCells() => Refresh();

    public string InferCellLuaClsName() => "LuaBehaviour";

    public void ClearLuaRef()
    {
        FocusChanged = null;
        _updateCell = null;
    }

    protected override void Initialize()
    {
        if (cellTemplate is { } template && template.GetComponent<AnimViewCell>() is null)
        {
            template.AddComponent<AnimViewCell>();
        }
        base.Initialize();
        Context.animView = this;
        if (scroller is { } s && !_listening)
        {
            _listening = true;
            s.OnValueChanged.AddListener(UpdatePosition);
            s.OnSelectionChanged.AddListener(SelectCell);
        }
    }

    protected override void OnDestroy()
    {
        if (_listening && scroller is { } s && Component.Exists(s))
        {
            s.OnValueChanged.RemoveListener(UpdatePosition);
            s.OnSelectionChanged.RemoveListener(SelectCell);
        }
        LuaAdapter.UnregisterClearLuaRef(this);
        ClearLuaRef();
        base.OnDestroy();
    }

    private void SelectCell(int index)
    {
        if (index == Context.SelectedIndex)
        {
            return;
        }
        Context.SelectedIndex = index;
        Refresh();
        FocusChanged?.Invoke(index);
    }

    private IEnumerator ReloadNextFrame(int dataCount)
    {
        yield return null;
        ReloadData(dataCount, false);
    }
}
