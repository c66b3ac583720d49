/*
 * Turns the engine's live cameras, renderers and render contributors into one frame's views, in
 * drawing order. Build clears the model, orders the base cameras by depth and gives each a view,
 * followed by the overlays of its stack and, when contributors are registered, a final screen
 * overlay view. For a camera view, BuildCameraView filters the renderers, packs their sort keys
 * into scratch arrays, lets SortEntries work out the index order, calls Render in that order and
 * then lets the contributors add items. The scratch arrays are shared between views, so one view
 * must be finished before the next begins.
 */
using System.Numerics;

namespace Orvik.Engine;

/// <summary>Fills an engine's render model each frame; keeps its scratch arrays between frames.</summary>
internal sealed class RenderModelBuilder
{
    private readonly GameEngine _engine;
    private readonly List<Camera> _baseCameras = [];
    /// <summary>
    /// The three arrays have the same length and are replaced together. Only the first n slots
    /// belong to the current view; later ones are leftovers.
    /// </summary>
    private SortEntry[] _entries = new SortEntry[64];
    private long[] _keys = new long[64];
    private int[] _order = new int[64];

    public RenderModelBuilder(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>
    /// Sort keys packed into longs: group layer, group order and group id, then layer, order and depth (far first),
    /// then creation. Layers and orders are clamped to 16 bits.
    /// </summary>
    private struct SortEntry
    {
        /// <summary>
        /// Compared before Own, so the renderers of one sorting group move as a block and Own
        /// orders them inside it.
        /// </summary>
        public long Group;
        public long Own;
        public long Sequence;
        public Renderer Renderer;
    }

    private static readonly EntryComparer GroupComparer = new();

    private sealed class EntryComparer : IComparer<SortEntry>
    {
        /// <summary>
        /// The class name is needed: a bare Compare would bind to this method and recurse without
        /// end.
        /// </summary>
        public int Compare(SortEntry a, SortEntry b) => RenderModelBuilder.Compare(a, b);
    }

    /// <summary>
    /// Shifts the value to 0..65535 (-1 gives 32767, 0 gives 32768, 40000 gives 65535), so OR-ing
    /// it in below the layer cannot spill sign bits over the layer.
    /// </summary>
    private static long Pack16(int v) => Math.Clamp(v, short.MinValue, short.MaxValue) + 32768L;

    /// <summary>A layer in the top 16 bits, signed, so that negative layers sort first and the sign bit is not overrun.</summary>
    private static long LayerBits(int v) => (long)Math.Clamp(v, short.MinValue, short.MaxValue) << 48;

    /// <summary>Maps a float to a uint whose order is the float's reversed order (far first).</summary>
    private static uint DescendingDepth(float depth)
    {
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        // Negative floats grow in bit pattern as they fall, so they are inverted; the others get
        // the top bit to land above them. After the final inversion, depth 2 gives 0x3FFFFFFF and
        // depth 1 gives 0x407FFFFF, so 2 draws first.
        uint ascending = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return ~ascending;
    }

    public void Build()
    {
        GameEngine e = _engine;
        RenderModel model = e.RenderModel;
        model.Clear(e.Time.FrameCount, e.Screen.Width, e.Screen.Height);
        _baseCameras.Clear();
        foreach (Camera c in e.Cameras)
        {
            if (c.Live && c.RenderType == CameraRenderType.Base)
            {
                _baseCameras.Add(c);
            }
        }
        // Stable by creation for equal depths: insertion sort keeps order and the list is short.
        for (int i = 1; i < _baseCameras.Count; i++)
        {
            Camera x = _baseCameras[i];
            int j = i - 1;
            while (j >= 0 && _baseCameras[j].Depth > x.Depth)
            {
                _baseCameras[j + 1] = _baseCameras[j];
                j--;
            }
            _baseCameras[j + 1] = x;
        }
        foreach (Camera cam in _baseCameras)
        {
            BuildCameraView(model, cam, RenderViewKind.BaseCamera);
            // The stack's own order counts here, not the overlays' Depth. An overlay's own stack
            // is not followed, so cameras that list each other cannot loop.
            foreach (Camera overlay in cam.Stack)
            {
                if (Component.Exists(overlay) && overlay.Live && overlay.RenderType == CameraRenderType.Overlay)
                {
                    BuildCameraView(model, overlay, RenderViewKind.OverlayCamera);
                }
            }
        }
        if (e.Contributors.Count > 0)
        {
            RenderView overlayView = model.AddView(RenderViewKind.ScreenOverlay, null);
            float w = e.Screen.Width, h = e.Screen.Height;
            // With an identity view and this projection, contributors work directly in screen
            // pixels, with (0, 0) at the bottom-left.
            overlayView.View = Matrix4x4.Identity;
            overlayView.Projection = Matrix4x4.CreateOrthographicOffCenter(0, w, 0, h, -10000f, 10000f);
            overlayView.PixelRect = new Rect(0, 0, w, h);
            overlayView.ClearFlags = CameraClearFlags.Nothing;
            overlayView.Orthographic = true;
            model.Overlay = overlayView;
            Contribute(overlayView);
        }
    }

    private void BuildCameraView(RenderModel model, Camera cam, RenderViewKind kind)
    {
        RenderView view = model.AddView(kind, cam);
        Matrix4x4 worldToCamera = cam.WorldToCameraMatrix;
        view.View = worldToCamera;
        view.Projection = cam.ProjectionMatrix;
        view.PixelRect = cam.PixelRect;
        // An overlay camera's own clear flags are ignored, because it draws on top of its base
        // camera's picture.
        view.ClearFlags = kind == RenderViewKind.OverlayCamera ? CameraClearFlags.Depth : cam.ClearFlags;
        view.BackgroundColor = cam.BackgroundColor;
        view.Orthographic = cam.Orthographic;
        view.PostProcessing = cam.RenderPostProcessing;
        view.ColorGrading = cam.RenderPostProcessing ? cam.ColorGrading : null;
        bool byDistance = cam.TransparencySortMode == TransparencySortMode.Perspective
            || (cam.TransparencySortMode == TransparencySortMode.Default && !cam.Orthographic);
        Vector3 eye = cam.Transform.Position;

        int mask = cam.CullingMask;
        List<Renderer> renderers = _engine.Renderers;
        // Sized for every renderer, since the filter below may keep them all. Nothing is copied
        // over because each view refills the arrays.
        if (_entries.Length < renderers.Count)
        {
            int size = Math.Max(renderers.Count, _entries.Length * 2);
            _entries = new SortEntry[size];
            _keys = new long[size];
            _order = new int[size];
        }
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (!r.Live || (mask & (1 << r.SceneObject.Layer)) == 0 || !r.HasContent)
            {
                continue;
            }
            ref SortEntry entry = ref _entries[n++];
            entry.Renderer = r;
            entry.Sequence = r.CreationIndex;
            Vector3 p = r.Transform.Position;
            // Otherwise depth is the view-space z alone: the third column of the matrix applied to
            // the position, without a full transform.
            float depth = byDistance
                ? Vector3.Distance(p, eye)
                : p.X * worldToCamera.M13 + p.Y * worldToCamera.M23 + p.Z * worldToCamera.M33 + worldToCamera.M43;
            long layer = LayerBits(r.SortingLayer), order = Pack16(r.SortingOrder);
            // Layer 0, order 0 and depth 2 pack to 0x000080003FFFFFFF.
            entry.Own = layer | (order << 32) | DescendingDepth(depth);
            SortingGroup? group = _engine.SortingGroupCount > 0 ? FindGroup(r) : null;
            // The creation index keeps two groups with equal layer and order from interleaving;
            // the uint cast stops sign extension into the upper fields.
            entry.Group = group is null
                ? layer | (order << 32)
                : LayerBits(group.SortingLayer) | (Pack16(group.SortingOrder) << 32) | (uint)group.CreationIndex;
        }
        SortEntries(n);
        for (int i = 0; i < n; i++)
        {
            ref SortEntry e = ref _entries[_order[i]];
            Renderer r = e.Renderer;
            // Drops the reference so that the scratch array does not keep a removed renderer
            // alive.
            e.Renderer = null!;
            // Caught per renderer, so one that throws does not stop the rest of the view.
            try
            {
                r.Render(view);
            }
            catch (Exception ex)
            {
                _engine.ReportHookError(r, "Render", ex);
            }
        }
        Contribute(view);
    }

    /// <summary>
    /// Fills <see cref="_order"/> with entry indices in drawing order. Entries arrive in creation order, so an
    /// already ordered frame costs one pass. Without sorting groups the packed own key decides alone and ties
    /// keep creation order; both sorts run on primitive arrays.
    /// </summary>
    private void SortEntries(int n)
    {
        SortEntry[] entries = _entries;
        int[] order = _order;
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            // Filled to the end even once disorder is found, because the early return and the
            // group path both rely on order[i] being i.
            order[i] = i;
            if (i > 0 && sorted && Compare(entries[i - 1], entries[i]) > 0)
            {
                sorted = false;
            }
        }
        if (sorted)
        {
            return;
        }
        if (_engine.SortingGroupCount > 0)
        {
            // Moves the entries themselves, so the identity order stays right. Array.Sort is
            // unstable; Compare settles ties by Sequence.
            Array.Sort(entries, 0, n, GroupComparer);
            return;
        }
        long[] keys = _keys;
        // Without groups, Group is just the upper half of Own, so Own alone gives the same order.
        for (int i = 0; i < n; i++)
        {
            keys[i] = entries[i].Own;
        }
        Array.Sort(keys, order, 0, n);
        // Equal keys keep creation order: entry indices are creation order.
        for (int start = 0; start < n;)
        {
            // For sorted keys 5, 5, 9 with order 2, 0, 1, the run of fives is re-sorted to give 0,
            // 2, 1.
            int end = start + 1;
            while (end < n && keys[end] == keys[start])
            {
                end++;
            }
            if (end - start > 1)
            {
                Array.Sort(order, start, end - start);
            }
            start = end;
        }
    }

    private static int Compare(in SortEntry a, in SortEntry b)
    {
        int c = a.Group.CompareTo(b.Group);
        if (c != 0)
        {
            return c;
        }
        c = a.Own.CompareTo(b.Own);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private static SortingGroup? FindGroup(Renderer r)
    {
        // Starts at the renderer's own object and stops at the nearest live group, so an outer
        // group has no effect on renderers under a nested one.
        for (Transform? t = r.Transform; t is not null; t = t.ParentInternal)
        {
            List<Component> comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is SortingGroup g && g.Live)
                {
                    return g;
                }
            }
        }
        return null;
    }

    private void Contribute(RenderView view)
    {
        List<IRenderContributor> list = _engine.Contributors;
        for (int i = 0; i < list.Count; i++)
        {
            // A failing contributor is logged and the next still runs.
            try
            {
                list[i].Contribute(view);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"Failed to add UI to the render model: {ex.Message}", ex);
            }
        }
    }
}
