using System.Numerics;
using System.Runtime.CompilerServices;

namespace Orvik.Engine.UI;

/// <summary>
/// The UI of one engine: its canvases, the graphics waiting for a rebuild, the current event system and the
/// press hooks. In the UI rebuild stage after LateUpdate it lays root canvases out, rebuilds dirty meshes and
/// orders every canvas's graphics; it then adds them to the render model (overlay canvases to the screen
/// overlay, the others to their camera's view).
/// </summary>
public sealed class UISystem : IRenderContributor
{
    private static readonly ConditionalWeakTable<GameEngine, UISystem> Systems = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<Graphic> _queue = new();
    private readonly List<Graphic> _rebuilding = new();
    private readonly Dictionary<Canvas, CanvasFrame> _frames = new();
    private readonly List<Action<PointerEventData, SceneObject?>> _pressHooks = new();

    private readonly Comparison<Canvas> _compareRoots;

    private UISystem(GameEngine engine)
    {
        Engine = engine;
        _compareRoots = CompareRoots;
        engine.UIRebuild += Rebuild;
        engine.AddRenderContributor(this);
    }

    public GameEngine Engine { get; }

    /// <summary>The UI of the current engine.</summary>
    public static UISystem Current => Of(GameEngine.Current ?? throw new InvalidOperationException("There is no current engine."));

    /// <summary>Canvases that are enabled, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Root canvases in drawing order (back to front) as of the last rebuild.</summary>
    public IReadOnlyList<Canvas> RootCanvases => _roots;

    /// <summary>The event system that processes input (the last one enabled).</summary>
    public EventSystem? EventSystem { get; internal set; }

    /// <summary>Mesh rebuilds in the last rebuild stage.</summary>
    public int LastRebuildCount { get; private set; }

    internal IReadOnlyList<Action<PointerEventData, SceneObject?>> PressHooks => _pressHooks;

    public static UISystem Of(GameEngine engine) => Systems.GetValue(engine, e => new UISystem(e));

    /// <summary>
    /// Adds a hook told of every press with the object under the pointer. A touch calls it when the touch begins,
    /// before the press is processed; the mouse after the press was processed, in the frame the button went down.
    /// </summary>
    public void AddPressHook(Action<PointerEventData, SceneObject?> hook) => _pressHooks.Add(hook);

    public void RemovePressHook(Action<PointerEventData, SceneObject?> hook) => _pressHooks.Remove(hook);

    /// <summary>Graphics of a canvas's root canvas in draw order, as of the last rebuild.</summary>
    public IReadOnlyList<Graphic> GraphicsOf(Canvas canvas) =>
        _frames.TryGetValue(canvas.RootCanvas, out var frame) ? frame.Graphics : Array.Empty<Graphic>();

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _frames.Remove(canvas);
        _roots.Remove(canvas);
    }

    internal void QueueRebuild(Graphic graphic) => _queue.Add(graphic);

    /// <summary>Lays canvases out, rebuilds dirty meshes and orders graphics for drawing and raycasts.</summary>
    public void Rebuild()
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        _roots.Clear();
        foreach (var canvas in _canvases)
        {
            if (Component.Exists(canvas) && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                _roots.Add(canvas);
                try
                {
                    canvas.SceneObject.GetComponent<CanvasScaler>()?.Apply(canvas, screen);
                    canvas.UpdateRootPlacement(screen);
                }
                catch (Exception e)
                {
                    UILog.Error($"Failed to lay out canvas '{canvas.Name}': {e.Message}.", e);
                }
            }
        }

        LastRebuildCount = 0;
        RebuildQueued();
        _roots.Sort(_compareRoots);
        foreach (var root in _roots)
        {
            if (!_frames.TryGetValue(root, out var frame))
            {
                frame = new CanvasFrame();
                _frames[root] = frame;
            }

            frame.Clear();
            frame.Camera = root.EventCamera;
            int depth = 0;
            Visit(root.Transform, frame, null, root, ref depth);
        }
    }

    void IRenderContributor.Contribute(RenderView view)
    {
        foreach (var root in _roots)
        {
            if (!Component.Exists(root) || !_frames.TryGetValue(root, out var frame))
            {
                continue;
            }

            var camera = frame.Camera;
            bool mine = view.Kind == RenderViewKind.ScreenOverlay
                ? camera is null
                : camera is not null && camera == view.Camera;
            if (!mine)
            {
                continue;
            }

            bool pixels = camera is null;
            for (int i = 0; i < frame.Graphics.Count; i++)
            {
                var graphic = frame.Graphics[i];
                if (!Component.Exists(graphic))
                {
                    continue;
                }

                try
                {
                    graphic.Emit(view, frame.Clips[i], pixels);
                }
                catch (Exception e)
                {
                    UILog.Error($"Failed to draw '{graphic.Name}': {e.Message}.", e);
                }
            }
        }
    }

    private int CompareRoots(Canvas a, Canvas b)
    {
        int modeA = Rank(a);
        int modeB = Rank(b);
        if (modeA != modeB)
        {
            return modeA.CompareTo(modeB);
        }

        int order = a.SortingOrder.CompareTo(b.SortingOrder);
        if (order != 0)
        {
            return order;
        }

        int hierarchy = a.SceneObject.Scene == b.SceneObject.Scene ? CompareHierarchy(a.Transform, b.Transform) : 0;
        return hierarchy != 0 ? hierarchy : _canvases.IndexOf(a).CompareTo(_canvases.IndexOf(b));
    }

    /// <summary>Depth-first hierarchy order: the one met first when walking the scene's roots and children.</summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        var pathA = SiblingPath(a);
        var pathB = SiblingPath(b);
        for (int i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
        {
            if (pathA[i] != pathB[i])
            {
                return pathA[i].CompareTo(pathB[i]);
            }
        }

        return pathA.Count.CompareTo(pathB.Count);
    }

    private static List<int> SiblingPath(Transform t)
    {
        var path = new List<int>();
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            path.Add(at.GetSiblingIndex());
        }

        path.Reverse();
        return path;
    }

    // World canvases behind camera canvases behind overlays.
    private static int Rank(Canvas c) =>
        c.EventCamera is null ? 2 : c.RenderMode == RenderMode.WorldSpace ? 0 : 1;

    private void RebuildQueued()
    {
        // A rebuild may dirty other graphics (a text resizing a rect); those run in the same stage, a few passes at most.
        for (int pass = 0; pass < 4 && _queue.Count > 0; pass++)
        {
            _rebuilding.Clear();
            _rebuilding.AddRange(_queue);
            _queue.Clear();
            foreach (var graphic in _rebuilding)
            {
                if (Component.Exists(graphic) && graphic.IsDirty)
                {
                    graphic.Rebuild();
                    LastRebuildCount++;
                }
            }
        }
    }

    private void Visit(Transform t, CanvasFrame frame, Rect? clip, Canvas raycastCanvas, ref int depth)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy)
        {
            return;
        }

        // One pass over the component list (same assembly): masks first, so a graphic on the mask's object is clipped too.
        var components = so.ComponentList;
        for (int c = 0; c < components.Count; c++)
        {
            // A nested canvas with its own raycaster raycasts its graphics; the outer one leaves them alone.
            if (components[c] is Canvas nested && nested.IsActiveAndEnabled && so.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true })
            {
                raycastCanvas = nested;
            }

            if (components[c] is RectMask mask && !mask.IsDestroyed && mask.IsActiveAndEnabled)
            {
                var maskRect = mask.ScreenRect(frame.Camera);
                clip = clip is { } outer ? Intersect(outer, maskRect) : maskRect;
            }
        }

        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not Graphic graphic || graphic.IsDestroyed || !graphic.IsActiveAndEnabled)
            {
                continue;
            }

            if (graphic.IsDirty)
            {
                graphic.Rebuild();
                LastRebuildCount++;
            }

            graphic.Depth = depth++;
            graphic.RaycastCanvas = raycastCanvas;
            frame.Graphics.Add(graphic);
            frame.Clips.Add(graphic.IsClipped ? clip : null);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), frame, clip, raycastCanvas, ref depth);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin);
        float yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Min(a.XMax, b.XMax);
        float yMax = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    private sealed class CanvasFrame
    {
        public readonly List<Graphic> Graphics = new();
        public readonly List<Rect?> Clips = new();
        public Camera? Camera;

        public void Clear()
        {
            Graphics.Clear();
            Clips.Clear();
        }
    }
}
