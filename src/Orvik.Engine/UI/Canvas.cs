using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas sizes its own rect from the screen (overlay and camera modes) and
/// draws its graphics in hierarchy order; each canvas also raycasts for pointer events.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    [SerializeField]
    private float _scaleFactor = 1;

    [field: SerializeField]
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-space canvas, and the event camera of a world canvas.</summary>
    [field: SerializeField]
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera at which a camera-space canvas is placed.</summary>
    [field: SerializeField]
    public float PlaneDistance { get; set; } = 100;

    /// <summary>Screen pixels per UI unit (set by a canvas scaler).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : 1;
    }

    [field: SerializeField]
    public float ReferencePixelsPerUnit { get; set; } = 100;

    /// <summary>Order among root canvases: higher draws later (in front) and is raycast first.</summary>
    [field: SerializeField]
    public int SortingOrder { get; set; }

    public UIRect UIRect => (UIRect)Transform;

    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.Enabled)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>The camera that sees this canvas; null for overlay drawing.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == RenderMode.ScreenSpaceOverlay || !Component.Exists(root.WorldCamera) ? null : root.WorldCamera;
        }
    }

    /// <summary>The canvas's area on screen in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var root = RootCanvas;
            if (root.RenderMode != RenderMode.ScreenSpaceOverlay && Component.Exists(root.WorldCamera))
            {
                return root.WorldCamera!.PixelRect;
            }

            return new Rect(0, 0, Screen.Width, Screen.Height);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureUIRect();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UISystem.Of(SceneObject.Engine).AddCanvas(this);
    }

    protected override void OnDisable()
    {
        UISystem.Of(SceneObject.Engine).RemoveCanvas(this);
        base.OnDisable();
    }

    /// <summary>Places and sizes a root canvas from the screen (not world canvases, which are authored).</summary>
    internal void UpdateRootPlacement(Vector2 screenSize)
    {
        if (RenderMode == RenderMode.WorldSpace || !IsRootCanvas)
        {
            return;
        }

        var rect = UIRect;
        var camera = EventCamera;
        var size = (camera is null ? screenSize : camera.PixelRect.Size) / _scaleFactor;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        if (camera is null)
        {
            rect.Rotation = Quaternion.Identity;
            rect.Position = new Vector3(screenSize * 0.5f, 0);
            SetWorldScale(rect, _scaleFactor);
            return;
        }

        // Fill the camera's view at the plane distance: one UI unit is (view height / canvas height) world units.
        var pixelRect = camera.PixelRect;
        float distance = PlaneDistance;
        float viewHeight = camera.Orthographic
            ? camera.OrthographicSize * 2
            : 2 * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float unit = viewHeight / MathF.Max(1, pixelRect.Height) * _scaleFactor;
        var cameraTransform = camera.Transform;
        rect.Rotation = cameraTransform.Rotation;
        rect.Position = cameraTransform.Position + cameraTransform.Forward * distance;
        SetWorldScale(rect, unit);
    }

    private static void SetWorldScale(UIRect rect, float scale)
    {
        var parentScale = rect.Parent?.LossyScale ?? Vector3.One;
        rect.LocalScale = new Vector3(scale / parentScale.X, scale / parentScale.Y, scale / parentScale.Z);
    }
}
