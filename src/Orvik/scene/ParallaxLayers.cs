using System.Numerics;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// The root of a battle background split into layers at different depths. When created it stands in front of
/// the reference camera at the distance where one design pixel is a hundredth of a world unit, enlarges each
/// layer by its depth so that all keep their authored on-screen size, drops the formation's units to the floor,
/// and shrinks layers that would not fit a narrow screen, again whenever the screen's size, orientation or safe
/// area changes.
/// </summary>
public sealed class ParallaxLayers : Behaviour
{
    public float designHeight = 720f;
    public List<LayerInfo> layerInfos = [];

    /// <summary>Name of the object whose camera's vertical field of view sets the base distance.</summary>
    public string refCamaraName = "";

    /// <summary>Stored with the scene; the placement does not use it.</summary>
    public float pitch = 20f;
    public SetBattlePos? battlePos;

    /// <summary>The camera rig; its world placement survives the move of this root.</summary>
    public Transform? cameraSetup;

    private Transform? _refTrans;
    private float _baseDis;
    private bool _placed;
    private (int Width, int Height, Rect SafeArea, ScreenOrientation Orientation) _screen;

    /// <summary>Distance from the reference camera in world units; 0 until placed.</summary>
    public float BaseDistance => _baseDis;

    /// <summary>The base distance for a vertical field of view in degrees.</summary>
    public static float BaseDistanceFor(float designHeight, float fieldOfView) =>
        designHeight * 0.01f * 0.5f / MathF.Tan(fieldOfView * 0.017453292f * 0.5f);

    protected override void Awake() => TryPlace(logMissing: false);

    // The reference camera may come with a template built after this one; the first frame tries again.
    protected override void Start() => TryPlace(logMissing: true);

    protected override void LateUpdate()
    {
        if (_placed && CurrentScreen() != _screen)
        {
            CalcInSightLayers();
        }
    }

    private void TryPlace(bool logMissing)
    {
        if (_placed)
        {
            return;
        }
        SceneObject? refObject = string.IsNullOrEmpty(refCamaraName) ? null : SceneManager.Find(refCamaraName);
        if (refObject is null)
        {
            if (logMissing)
            {
                Log.Error($"Failed to place the parallax layers '{SceneObject.Name}': no active object named '{refCamaraName}'.");
            }
            return;
        }
        Camera? lens = refObject.GetComponent<Camera>();
        if (lens is null)
        {
            Log.Error($"Failed to place the parallax layers '{SceneObject.Name}': '{refCamaraName}' has no camera.");
            _placed = true;
            return;
        }
        float fov = lens.FieldOfView;
        if (!(fov > 0f && fov < 180f))
        {
            Log.Error($"Failed to place the parallax layers '{SceneObject.Name}': the field of view of '{refCamaraName}' is {fov}, not between 0 and 180 degrees.");
            _placed = true;
            return;
        }
        Place(refObject.Transform, fov);
    }

    private void Place(Transform refTrans, float fov)
    {
        _placed = true;
        bool keepRig = Component.Exists(cameraSetup);
        Vector3 rigPosition = keepRig ? cameraSetup!.Position : default;
        Quaternion rigRotation = keepRig ? cameraSetup!.Rotation : default;

        _refTrans = refTrans;
        _baseDis = BaseDistanceFor(designHeight, fov);
        Transform.Position = refTrans.Position + refTrans.Forward * _baseDis;
        Transform.Rotation = Mathf.LookRotation(refTrans.Forward, Mathf.Up);

        for (int i = 0; i < layerInfos.Count; i++)
        {
            LayerInfo? info = layerInfos[i];
            if (info is null || !Component.Exists(info.layer))
            {
                Log.Warning($"Failed to scale layer {i} of '{SceneObject.Name}': it has no layer.");
                continue;
            }
            Transform layer = info.layer!;
            layer.LocalScale *= (_baseDis + layer.LocalPosition.Z) / _baseDis;
            info.stableScale = layer.LocalScale;
        }

        if (keepRig)
        {
            cameraSetup!.SetPositionAndRotation(rigPosition, rigRotation);
        }
        if (Component.Exists(battlePos))
        {
            battlePos!.Make2Floor(refTrans.Position);
        }
        else
        {
            Log.Warning($"Failed to drop the units of '{SceneObject.Name}' to the floor: it has no battle formation.");
        }
        CalcInSightLayers();
    }

    /// <summary>Shrinks each layer whose in-sight width exceeds the visible width, from its stable scale.</summary>
    private void CalcInSightLayers()
    {
        _screen = CurrentScreen();
        float visibleWidth = designHeight * (float)Screen.Width / (float)Screen.Height;
        foreach (LayerInfo? info in layerInfos)
        {
            if (info is null || !Component.Exists(info.layer))
            {
                continue;
            }
            info.layer!.LocalScale = info.inSightWidth > 0.01f && visibleWidth < info.inSightWidth
                ? info.stableScale * visibleWidth / info.inSightWidth
                : info.stableScale;
        }
    }

    private static (int, int, Rect, ScreenOrientation) CurrentScreen() =>
        (Screen.Width, Screen.Height, Screen.SafeArea, Screen.Orientation);
}
