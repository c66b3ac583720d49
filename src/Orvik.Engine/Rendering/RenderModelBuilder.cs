using System.Numerics;

namespace Orvik.Engine;

/// <summary>Fills an engine's render model each frame; keeps its scratch arrays between frames.</summary>
internal sealed class RenderModelBuilder
{
    private readonly GameEngine _engine;
    private readonly List<Camera> _baseCameras = [];
    private SortEntry[] _entries = new SortEntry[64];
    // Cached so that sorting allocates nothing per frame.
    private static readonly Comparison<SortEntry> CompareEntries = EntryComparer.CompareEntries;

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
        public long Group;
        public long Own;
        public long Sequence;
        public Renderer Renderer;
    }

    private static class EntryComparer
    {
        public static int CompareEntries(SortEntry a, SortEntry b)
        {
            int c = a.Group.CompareTo(b.Group);
            if (c != 0)
            {
                return c;
            }
            c = a.Own.CompareTo(b.Own);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    private static long Pack16(int v) => Math.Clamp(v, short.MinValue, short.MaxValue) + 32768L;

    /// <summary>Maps a float to a uint whose order is the float's reversed order (far first).</summary>
    private static uint DescendingDepth(float depth)
    {
        uint bits = BitConverter.SingleToUInt32Bits(depth);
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
        view.ClearFlags = kind == RenderViewKind.OverlayCamera ? CameraClearFlags.Depth : cam.ClearFlags;
        view.BackgroundColor = cam.BackgroundColor;
        view.Orthographic = cam.Orthographic;

        int mask = cam.CullingMask;
        List<Renderer> renderers = _engine.Renderers;
        if (_entries.Length < renderers.Count)
        {
            _entries = new SortEntry[Math.Max(renderers.Count, _entries.Length * 2)];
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
            float depth = p.X * worldToCamera.M13 + p.Y * worldToCamera.M23 + p.Z * worldToCamera.M33 + worldToCamera.M43;
            long layer = Pack16(r.SortingLayer), order = Pack16(r.SortingOrder);
            entry.Own = (layer << 48) | (order << 32) | DescendingDepth(depth);
            SortingGroup? group = FindGroup(r);
            entry.Group = group is null
                ? (layer << 48) | (order << 32)
                : (Pack16(group.SortingLayer) << 48) | (Pack16(group.SortingOrder) << 32) | (uint)group.CreationIndex;
        }
        _entries.AsSpan(0, n).Sort(CompareEntries);
        for (int i = 0; i < n; i++)
        {
            Renderer r = _entries[i].Renderer;
            _entries[i].Renderer = null!;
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

    private static SortingGroup? FindGroup(Renderer r)
    {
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
