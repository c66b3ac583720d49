using System.Numerics;

namespace Orvik.Engine;

/// <summary>Fills an engine's render model each frame; keeps its scratch arrays between frames.</summary>
internal sealed class RenderModelBuilder
{
    private readonly GameEngine _engine;
    private readonly List<Camera> _baseCameras = [];
    private SortEntry[] _entries = new SortEntry[64];
    private static readonly EntryComparer Comparer = new();

    public RenderModelBuilder(GameEngine engine)
    {
        _engine = engine;
    }

    private struct SortEntry
    {
        public int GroupLayer;
        public int GroupOrder;
        public long GroupId;
        public int Layer;
        public int Order;
        public float Depth;
        public long Sequence;
        public Renderer Renderer;
    }

    private sealed class EntryComparer : IComparer<SortEntry>
    {
        public int Compare(SortEntry a, SortEntry b)
        {
            int c = a.GroupLayer.CompareTo(b.GroupLayer);
            if (c != 0) return c;
            c = a.GroupOrder.CompareTo(b.GroupOrder);
            if (c != 0) return c;
            c = a.GroupId.CompareTo(b.GroupId);
            if (c != 0) return c;
            c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth);
            if (c != 0) return c;
            return a.Sequence.CompareTo(b.Sequence);
        }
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
            entry.Layer = r.SortingLayer;
            entry.Order = r.SortingOrder;
            entry.Sequence = r.CreationIndex;
            Vector3 p = r.Transform.Position;
            entry.Depth = p.X * worldToCamera.M13 + p.Y * worldToCamera.M23 + p.Z * worldToCamera.M33 + worldToCamera.M43;
            SortingGroup? group = FindGroup(r);
            if (group is null)
            {
                entry.GroupLayer = entry.Layer;
                entry.GroupOrder = entry.Order;
                entry.GroupId = 0;
            }
            else
            {
                entry.GroupLayer = group.SortingLayer;
                entry.GroupOrder = group.SortingOrder;
                entry.GroupId = group.CreationIndex;
            }
        }
        Array.Sort(_entries, 0, n, Comparer);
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
