using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// Looks along its transform's +Z. Orthographic cameras show <see cref="OrthographicSize"/> world units above and
/// below the centre; perspective cameras have a vertical <see cref="FieldOfView"/> in degrees. Screen points are
/// pixels from the bottom-left, with z the distance in world units in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float? _aspect;

    [field: SerializeField]
    public bool Orthographic { get; set; }
    [field: SerializeField]
    public float OrthographicSize { get; set; } = 5f;
    [field: SerializeField]
    public float FieldOfView { get; set; } = 60f;
    [field: SerializeField]
    public float NearClipPlane { get; set; } = 0.3f;
    [field: SerializeField]
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Base cameras draw in increasing depth.</summary>
    [field: SerializeField]
    public float Depth { get; set; }

    /// <summary>Bit n set: objects on layer n are seen.</summary>
    [field: SerializeField]
    public int CullingMask { get; set; } = -1;

    [field: SerializeField]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    [field: SerializeField]
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Viewport in normalised screen coordinates.</summary>
    [field: SerializeField]
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    [field: SerializeField]
    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;

    /// <summary>Overlay cameras drawn after this base camera, in order.</summary>
    [field: SerializeField]
    public List<Camera> Stack { get; } = [];

    /// <summary>Post-processing switch: when on, the view is drawn through <see cref="ColorGrading"/>.</summary>
    [field: SerializeField]
    public bool RenderPostProcessing { get; set; }

    /// <summary>Shadow switch: shadow renderers (<see cref="BlobShadow"/>) draw only in cameras that have it on.</summary>
    [field: SerializeField]
    public bool RenderShadows { get; set; } = true;

    /// <summary>The colour-grading pass applied when <see cref="RenderPostProcessing"/> is on.</summary>
    [field: SerializeField]
    public ColorGrading ColorGrading { get; set; } = new();

    /// <summary>How the distance that orders world renderers (far first) is measured.</summary>
    [field: SerializeField]
    public TransparencySortMode TransparencySortMode { get; set; }

    /// <summary>Width over height; follows the pixel rectangle unless set.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } a)
            {
                return a;
            }
            Rect px = PixelRect;
            return px.Height > 0 ? px.Width / px.Height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    public Rect PixelRect
    {
        get
        {
            ScreenState s = EngineInstance.Screen;
            Rect r = Rect;
            return new Rect(r.X * s.Width, r.Y * s.Height, r.Width * s.Width, r.Height * s.Height);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>The first enabled camera tagged "MainCamera", in creation order.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (Camera c in GameEngine.RequireCurrent().Cameras)
            {
                if (c.Live && c.CompareTag(MainCameraTag))
                {
                    return c;
                }
            }
            return null;
        }
    }

    public static Camera[] AllCameras => [.. GameEngine.RequireCurrent().Cameras.Where(c => c.Live)];

    public static int AllCamerasCount => GameEngine.RequireCurrent().Cameras.Count(c => c.Live);

    /// <summary>World to view space (left-handed, +Z forward); scale of the transform is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Transform t = Transform;
            Matrix4x4 camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation);
            Vector3 p = t.Position;
            camToWorld.M41 = p.X;
            camToWorld.M42 = p.Y;
            camToWorld.M43 = p.Z;
            return Matrix4x4.Invert(camToWorld, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>View to clip space; clip z runs from -1 at the near plane to 1 at the far plane, w = view z.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, aspect = Aspect;
            if (Orthographic)
            {
                float h = OrthographicSize;
                return new Matrix4x4(
                    1f / (h * aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
            return new Matrix4x4(
                y / aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world, WorldToCameraMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        float w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-12f)
        {
            w = 1e-12f;
        }
        return new Vector3((clip.X / w + 1f) / 2f, (clip.Y / w + 1f) / 2f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 vp = WorldToViewportPoint(world);
        Rect px = PixelRect;
        return new Vector3(px.X + vp.X * px.Width, px.Y + vp.Y * px.Height, vp.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect px = PixelRect;
        return new Vector3((screen.X - px.X) / px.Width, (screen.Y - px.Y) / px.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect px = PixelRect;
        return new Vector3(px.X + viewport.X * px.Width, px.Y + viewport.Y * px.Height, viewport.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 view = ViewportToView(viewport.X, viewport.Y, viewport.Z);
        return CameraToWorld(view);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A ray from the near plane through the screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 near = CameraToWorld(ViewportToView(viewport.X, viewport.Y, NearClipPlane));
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }
        Vector3 far = CameraToWorld(ViewportToView(viewport.X, viewport.Y, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    private Vector3 ViewportToView(float vx, float vy, float z)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        if (Orthographic)
        {
            float h = OrthographicSize;
            return new Vector3(nx * h * Aspect, ny * h, z);
        }
        float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
        return new Vector3(nx * tan * Aspect * z, ny * tan * z, z);
    }

    private Vector3 CameraToWorld(Vector3 view) => Transform.Position + Vector3.Transform(view, Transform.Rotation);
}
