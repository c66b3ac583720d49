namespace Orvik.Engine.UI;

/// <summary>
/// A virtualised list in its plain form: a few pooled cells stand for any number of items. The scroll position
/// (in items) and <see cref="CellInterval"/> give each visible cell a normalised position along the viewport;
/// cells use it to place or animate themselves. Only cells whose item changed run their content update.
/// </summary>
public abstract class RecycleView<TItemData, TContext> : UIBehaviour where TContext : class, new()
{
    /// <summary>More cells than this in one view means a cell interval too small to be meant.</summary>
    public const int MaxPoolSize = 4096;

    private readonly List<RecycleCell<TItemData, TContext>> _pool = [];
    private IList<TItemData> _items = Array.Empty<TItemData>();
    private bool _initialized;

    /// <summary>Normalised distance between neighbouring cells.</summary>
    [field: SerializeField]
    public float CellInterval { get; set; } = 0.2f;

    /// <summary>Normalised position of the item the scroll position names.</summary>
    [field: SerializeField]
    public float ScrollOffset { get; set; } = 0.5f;

    /// <summary>The parent of the cells; the view's own transform when not set.</summary>
    [field: SerializeField]
    public Transform? CellContainer { get; set; }

    /// <summary>The scene object cells are copied from; it carries the cell component.</summary>
    public abstract SceneObject? CellTemplate { get; }

    protected TContext Context { get; } = new();

    /// <summary>The current scroll position, in items.</summary>
    protected float CurrentPosition { get; private set; }

    protected IList<TItemData> ItemsSource => _items;

    /// <summary>The cells created so far, in creation order.</summary>
    protected IReadOnlyList<RecycleCell<TItemData, TContext>> Pool => _pool;

    protected bool IsInitialized => _initialized;

    public int ItemCount => _items.Count;

    /// <summary>Runs once before first use: views set up their context and cell template here.</summary>
    protected virtual void Initialize()
    {
    }

    protected void EnsureInitialized()
    {
        if (!_initialized)
        {
            _initialized = true;
            Initialize();
        }
    }

    /// <summary>Shows <paramref name="items"/>, refreshing every visible cell.</summary>
    protected virtual void UpdateContents(IList<TItemData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        EnsureInitialized();
        _items = items;
        Refresh();
    }

    /// <summary>Re-places the cells without new content.</summary>
    protected virtual void Relayout() => UpdatePosition(CurrentPosition, forceRefresh: false);

    /// <summary>Re-places the cells and runs the content update of every visible one.</summary>
    protected virtual void Refresh() => UpdatePosition(CurrentPosition, forceRefresh: true);

    /// <summary>Moves the view to <paramref name="position"/> (in items).</summary>
    protected virtual void UpdatePosition(float position) => UpdatePosition(position, forceRefresh: false);

    /// <summary>Made once per new cell; views that pool rows rather than copies of the template override it.</summary>
    protected virtual RecycleCell<TItemData, TContext> CreateCell(Transform parent)
    {
        var template = CellTemplate ?? throw new InvalidOperationException($"Failed to create a cell of '{Name}': the view has no cell template.");
        var copy = SceneObject.Instantiate(template, parent, worldPositionStays: false);
        copy.SetActive(true);
        return copy.GetComponent<RecycleCell<TItemData, TContext>>()
            ?? throw new InvalidOperationException($"Failed to create a cell of '{Name}': the template '{template.Name}' has no cell component.");
    }

    private void UpdatePosition(float position, bool forceRefresh)
    {
        EnsureInitialized();
        CurrentPosition = position;
        float interval = CellInterval;
        if (!(interval > 0) || !float.IsFinite(position))
        {
            return;
        }
        float p = position - ScrollOffset / interval;
        float first = MathF.Ceiling(p);
        int firstIndex = (int)Math.Clamp(first, int.MinValue / 2, int.MaxValue / 2);
        float firstPosition = (first - p) * interval;
        if (firstPosition + _pool.Count * interval <= 1)
        {
            GrowPool(firstPosition, interval);
        }
        int count = _pool.Count;
        for (int i = 0; i < count; i++)
        {
            int index = firstIndex + i;
            float cellPosition = firstPosition + i * interval;
            var cell = _pool[Mod(index, count)];
            if (index < 0 || index >= _items.Count || cellPosition > 1)
            {
                cell.SetVisible(false);
                continue;
            }
            if (forceRefresh || cell.Index != index || !cell.IsVisible)
            {
                cell.Index = index;
                cell.SetVisible(true);
                cell.UpdateContent(_items[index]);
            }
            cell.UpdatePosition(cellPosition);
        }
    }

    /// <summary>Destroys the pooled cells at once; the next update makes new ones.</summary>
    protected void ClearPool()
    {
        foreach (var cell in _pool)
        {
            if (Component.Exists(cell))
            {
                EngineObject.DestroyImmediate(cell.SceneObject);
            }
        }
        _pool.Clear();
    }

    private void GrowPool(float firstPosition, float interval)
    {
        var parent = CellContainer is { } c && Component.Exists(c) ? c : Transform;
        while (firstPosition + _pool.Count * interval <= 1 && _pool.Count < MaxPoolSize)
        {
            var cell = CreateCell(parent);
            cell.SetContext(Context);
            cell.Initialize();
            cell.SetVisible(false);
            _pool.Add(cell);
        }
    }

    private static int Mod(int index, int count)
    {
        int m = index % count;
        return m < 0 ? m + count : m;
    }
}
