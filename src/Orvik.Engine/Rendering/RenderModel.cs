namespace Orvik.Engine;

/// <summary>
/// What the frame would draw: views in drawing order (base cameras by depth, each followed by the overlay
/// cameras of its stack, then the screen overlay). Rebuilt after every LateUpdate; views and items are reused
/// between frames, so read it before the next Step.
/// </summary>
public sealed class RenderModel
{
    private readonly List<RenderView> _views = [];
    private int _viewCount;
    private readonly ViewList _viewList;

    public RenderModel()
    {
        _viewList = new ViewList(this);
    }

    /// <summary>The frame the model was built in.</summary>
    public int Frame { get; internal set; }

    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }

    public IReadOnlyList<RenderView> Views => _viewList;

    /// <summary>The screen overlay view, when any render contributor is registered.</summary>
    public RenderView? Overlay { get; internal set; }

    internal void Clear(int frame, int width, int height)
    {
        Frame = frame;
        ScreenWidth = width;
        ScreenHeight = height;
        _viewCount = 0;
        Overlay = null;
    }

    internal RenderView AddView(RenderViewKind kind, Camera? camera)
    {
        RenderView v;
        if (_viewCount < _views.Count)
        {
            v = _views[_viewCount];
        }
        else
        {
            v = new RenderView();
            _views.Add(v);
        }
        _viewCount++;
        v.Reset(kind, camera);
        return v;
    }

    /// <summary>All items of all views, in drawing order (allocates; for tests).</summary>
    public IEnumerable<RenderItem> AllItems() => Views.SelectMany(v => v.Items);

    private sealed class ViewList(RenderModel owner) : IReadOnlyList<RenderView>
    {
        public RenderView this[int index] =>
            (uint)index < (uint)owner._viewCount ? owner._views[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => owner._viewCount;

        public IEnumerator<RenderView> GetEnumerator()
        {
            for (int i = 0; i < owner._viewCount; i++)
            {
                yield return owner._views[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
