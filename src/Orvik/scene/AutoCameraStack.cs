using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Put on every base camera: the base cameras register in one process-wide list, and whenever one is enabled
/// or disabled the UI camera moves onto the stack of the base camera in charge (highest depth, the later
/// registered among equals), or becomes a base camera itself when none is active.
/// </summary>
public sealed class AutoCameraStack : Behaviour
{
    private static Camera? _uiCamera;
    private static List<Camera>? _baseCameraList;
    private static Camera? _lastBaseMain;

    private Camera? _baseCamera;

    /// <summary>The UI camera; starts a new, empty registry (base cameras registered before are forgotten).</summary>
    public static void SetUICamera(Camera? camera)
    {
        _uiCamera = camera;
        _baseCameraList = [];
    }

    /// <summary>The base camera that received the UI camera most recently.</summary>
    public static Camera? LastBaseMain => _lastBaseMain;

    public static Camera? UICamera => _uiCamera;

    protected override void Awake()
    {
        _baseCamera = GetComponent<Camera>();
        if (_baseCamera is null)
        {
            Log.Error($"Failed to register '{SceneObject.Name}' as a base camera: it has no camera.");
            return;
        }
        // A base camera made before the first SetUICamera still registers; that call then starts afresh.
        (_baseCameraList ??= []).Add(_baseCamera);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    protected override void OnDestroy()
    {
        if (_baseCamera is not null)
        {
            _baseCameraList?.Remove(_baseCamera);
        }
    }

    /// <summary>Moves the UI camera onto the base camera in charge; the same whichever component it is called on.</summary>
    public void Refresh() => RefreshStack();

    internal static void RefreshStack()
    {
        Camera? chosen = null;
        if (_baseCameraList is { } list)
        {
            foreach (Camera c in list)
            {
                if (!Component.Exists(c) || !c.IsActiveAndEnabled || !c.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }
                if (chosen is null || c.Depth >= chosen.Depth)
                {
                    chosen = c;
                }
            }
        }
        if (chosen != _lastBaseMain && Component.Exists(_lastBaseMain))
        {
            CameraEx.ClearCameraStack(_lastBaseMain!);
        }
        bool ui = Component.Exists(_uiCamera);
        if (chosen is not null)
        {
            if (ui)
            {
                CameraEx.SetAsOverlayCamera(_uiCamera!, chosen, true);
            }
            _lastBaseMain = chosen;
        }
        else if (ui)
        {
            CameraEx.SetAsBaseCamera(_uiCamera!);
        }
    }

    internal static void ResetForTests()
    {
        _uiCamera = null;
        _baseCameraList = null;
        _lastBaseMain = null;
    }
}
