using System.Collections;
using System.Numerics;
using Orvik.Content;
using Orvik.Engine;
using Orvik.Engine.Tweening;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// A virtualised grid whose cells Lua draws: only the visible rows and a reuse margin exist, and each cell that
/// receives an item calls <see cref="UpdateCell"/> with its transform, its Lua table and its item index.
/// </summary>
public sealed class GridView : RecycleGridView<int, GridViewContext>, IScrollViewInterface, IClearLuaRef
{
    /// <summary>The cell template when cells are not loaded asynchronously; a generated container otherwise.</summary>
    public SceneObject? cellTemplate;

    /// <summary>The cell content that scripts load into each container.</summary>
    public AssetReference? cellReference;

    /// <summary>Cells are empty containers whose content the scripts load.</summary>
    public bool asyncLoadCell = true;

    /// <summary>Kept for scripts; the view does not read it.</summary>
    public bool cellInPool;

    /// <summary>Kept for scripts; the view does not read it.</summary>
    public AnimStyle animStyle = AnimStyle.XYScale;

    private int _dataCount;
    private Action<Transform, LuaTable?, int>? _updateCell;
    private SceneObject? _generatedContainer;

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

    public float PaddingTop
    {
        get => PaddingHead;
        set
        {
            PaddingHead = value;
            Relayout();
        }
    }

    public float PaddingBottom
    {
        get => PaddingTail;
        set
        {
            PaddingTail = value;
            Relayout();
        }
    }

    public float SpacingY
    {
        get => Spacing;
        set
        {
            Spacing = value;
            Relayout();
        }
    }

    public float SpacingX
    {
        get => StartAxisSpacing;
        set
        {
            StartAxisSpacing = value;
            Relayout();
        }
    }

    internal int DataCount => _dataCount;

    /// <summary>Shows <paramref name="dataCount"/> items, now or (on an active view) in the next frame.</summary>
    public void ReloadData(int dataCount, bool delayOneFrame)
    {
        if (dataCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(dataCount), dataCount, $"Failed to reload '{Name}': the item count {dataCount} is negative.");
        }
        _dataCount = dataCount;
        if (delayOneFrame && SceneObject.ActiveInHierarchy)
        {
            StartTask(ReloadNextFrame(dataCount));
            return;
        }
        if (!IsInitialized)
        {
            Relayout();
        }
        UpdateContents(new int[dataCount]);
        if (IsScrollable && asyncLoadCell)
        {
            // Rows kept for reuse let the scripts prepare their containers before they are first shown.
            int perRow = Math.Max(1, StartAxisCellCount);
            foreach (var cell in Pool)
            {
                if (cell is CellGroup { HasReceivedContent: false } row)
                {
                    row.UpdateContent(new int[perRow]);
                }
            }
        }
    }

    public void RefreshCells() => Refresh();

    public void Refreshlayout() => Relayout();

    /// <summary>Scrolls to item <paramref name="index"/> over <paramref name="duration"/> seconds along easing curve number <paramref name="easing"/>.</summary>
    public void ScrollTo(int index, float duration, int easing, ScrollAlignment alignment) =>
        ScrollToIndex(index, duration, (Ease)easing, GetAlignment(alignment));

    public void JumpTo(int index, ScrollAlignment alignment) => JumpToIndex(index, GetAlignment(alignment));

    public Vector2 GetCellSize() => CellSize;

    public Vector2 ViewportSize() => Scroller?.ViewportSize ?? Vector2.Zero;

    public int GetTotalCount() => _dataCount;

    /// <summary>The address of the asynchronous cell content; null without a reference or with a key that is no text.</summary>
    public string? GetAsyncCellAddress() => cellReference?.RuntimeKey as string;

    public string InferCellLuaClsName() => "LuaBehaviour";

    public void ClearLuaRef() => _updateCell = null;

    /// <summary>The alignment fraction: Upper 0, Lower 1, anything else 0.5.</summary>
    public static float GetAlignment(ScrollAlignment alignment) => alignment switch
    {
        ScrollAlignment.Upper => 0f,
        ScrollAlignment.Lower => 1f,
        _ => 0.5f,
    };

    protected override void SetupCellTemplate()
    {
        Context.gridView = this;
        if (!asyncLoadCell && cellTemplate is null)
        {
            Log.Error("Sync cellTemplate is null ");
            _updateCell = null;
        }
        if (asyncLoadCell || cellTemplate is null)
        {
            _generatedContainer = new SceneObject("container");
            _generatedContainer.AddComponent<UIRect>();
            _generatedContainer.SetActive(false);
            cellTemplate = _generatedContainer;
        }
        var cell = cellTemplate.GetComponent<GridViewCell>() ?? cellTemplate.AddComponent<GridViewCell>();
        Setup<CellGroup>(cell);
    }

    protected override void OnDestroy()
    {
        if (asyncLoadCell && _generatedContainer is { } container && EngineObject.Exists(container))
        {
            EngineObject.DestroyImmediate(container);
        }
        LuaAdapter.UnregisterClearLuaRef(this);
        _updateCell = null;
        base.OnDestroy();
    }

    private IEnumerator ReloadNextFrame(int dataCount)
    {
        yield return null;
        ReloadData(dataCount, false);
    }

    /// <summary>A row of the grid.</summary>
    public sealed class CellGroup : RecycleCellGroup<int, GridViewContext>
    {
    }
}
