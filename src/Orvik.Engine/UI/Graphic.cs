using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// Something a canvas draws: a mesh built through a <see cref="VertexHelper"/> in the rect's local space,
/// a colour, a material and a texture. Changes mark the graphic dirty; the UI rebuild stage after LateUpdate
/// rebuilds dirty meshes (then mesh modifiers on the object run) before the frame is drawn.
/// </summary>
public abstract class Graphic : UIBehaviour, IRectChangeListener
{
    // Scratch lists per thread: engines of different tests may run on different threads at once.
    [ThreadStatic]
    private static List<IMeshModifier>? t_modifierScratch;

    private readonly VertexHelper _mesh = new();
    [SerializeField]
    private Color _color = Color.White;
    [SerializeField]
    private Material? _material;
    private bool _verticesDirty = true;
    private bool _materialDirty = true;
    private bool _queued;

    /// <summary>Base colour; vertex colours are built from it.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }

            _color = value;
            SetVerticesDirty();
        }
    }

    public Material? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
            {
                return;
            }

            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    [field: SerializeField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplied in at draw time without rebuilding the mesh (selectable tints use it).</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Texture the mesh samples; null draws the vertex colours alone.</summary>
    public virtual Texture? MainTexture => null;

    public UIRect UIRect => (UIRect)Transform;

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Draw order of this graphic in its canvas in the last built frame (-1 when not drawn).</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The canvas whose raycaster tests this graphic (the nearest canvas with one), as of the last rebuild.</summary>
    internal Canvas? RaycastCanvas { get; set; }

    /// <summary>The mesh as last rebuilt, in the rect's local space.</summary>
    public VertexHelper Mesh => _mesh;

    /// <summary>Number of mesh rebuilds so far (tests and benchmarks watch that nothing is rebuilt needlessly).</summary>
    public int RebuildCount { get; private set; }

    internal bool IsDirty => _verticesDirty || _materialDirty;

    /// <summary>Whether rect masks above clip this graphic; plain graphics are not clipped.</summary>
    internal virtual bool IsClipped => false;

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty()
    {
        _verticesDirty = true;
        Queue();
    }

    public virtual void SetLayoutDirty() => Queue();

    public virtual void SetMaterialDirty()
    {
        _materialDirty = true;
        Queue();
    }

    /// <summary>
    /// Hit test for a screen point: inside the rect, and accepted by every raycast filter on this object and its
    /// ancestors (filters that are behaviours count only while enabled).
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            // The component list directly (same assembly): this runs for every graphic under every pointer.
            var components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IRaycastFilter filter && !components[i].IsDestroyed
                    && (components[i] is not Behaviour b || b.IsActiveAndEnabled)
                    && !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Rebuilds the mesh now if it is dirty.</summary>
    public void Rebuild()
    {
        _queued = false;
        if (_verticesDirty)
        {
            _verticesDirty = false;
            _mesh.Clear();
            try
            {
                OnPopulateMesh(_mesh);
                RunModifiers();
            }
            catch (Exception e)
            {
                _mesh.Clear();
                UILog.Error($"Failed to build the mesh of '{Name}': {e.Message}.", e);
            }

            RebuildCount++;
        }

        _materialDirty = false;
    }

    void IRectChangeListener.OnRectChanged() => SetVerticesDirty();

    /// <summary>Fills the mesh. The default is one quad over the rect in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = UIRect.Rect;
        AddQuad(vh, r, Color32.FromColor(_color), Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// Adds the mesh to a render view: quads of four vertices in the order the mesh holds them (bottom-left,
    /// top-left, top-right, bottom-right), in screen pixels for the overlay or world space for a camera.
    /// </summary>
    internal virtual void Emit(RenderView view, Rect? clip, bool pixels)
    {
        var vertices = _mesh.Vertices;
        if (vertices.Count < 4)
        {
            return;
        }

        var m = Transform.LocalToWorldMatrix;
        if (pixels && clip is { } c && !Overlaps(vertices, m, c))
        {
            return;
        }

        view.AddItem(MainTexture, Material, TintColor, clip, this);
        for (int q = 0; q + 3 < vertices.Count; q += 4)
        {
            view.AddQuad(ToRender(vertices[q], m, pixels), ToRender(vertices[q + 1], m, pixels),
                ToRender(vertices[q + 2], m, pixels), ToRender(vertices[q + 3], m, pixels));
        }
    }

    internal static RenderVertex ToRender(in UIVertex v, in Matrix4x4 m, bool pixels)
    {
        var p = Vector3.Transform(v.Position, m);
        if (pixels)
        {
            p.Z = 0;
        }

        return new RenderVertex(p, v.Uv0, v.Color);
    }

    private static bool Overlaps(List<UIVertex> vertices, in Matrix4x4 m, Rect clip)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in vertices)
        {
            var p = Vector3.Transform(v.Position, m);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        return maxX >= clip.XMin && minX <= clip.XMax && maxY >= clip.YMin && minY <= clip.YMax;
    }

    protected internal static void AddQuad(VertexHelper vh, Rect r, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), color, uvMin);
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), color, uvMax);
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    protected internal override void OnDeserialized()
    {
        base.OnDeserialized();
        SetAllDirty();
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureUIRect();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetAllDirty();
    }

    protected internal override void OnTransformParentChanged() => SetAllDirty();

    private void Queue()
    {
        if (_queued || IsDestroyed)
        {
            return;
        }

        _queued = true;
        UISystem.Of(SceneObject.Engine).QueueRebuild(this);
    }

    private void RunModifiers()
    {
        var list = t_modifierScratch ??= new List<IMeshModifier>();
        list.Clear();
        SceneObject.GetComponents(list);
        if (list.Count == 0)
        {
            return;
        }

        var modifiers = list.ToArray();
        list.Clear();
        foreach (var modifier in modifiers)
        {
            if (modifier is not Behaviour b || b.IsActiveAndEnabled)
            {
                modifier.ModifyMesh(_mesh);
            }
        }
    }
}
