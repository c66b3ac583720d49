using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>
/// Fits the direct child named "SafeArea" to the screen's safe area on the notch side, leaving the opposite edge
/// at the screen border. Sits on a canvas.
/// </summary>
public sealed class SafeAreaLimiter : Behaviour
{
    private Canvas? _canvas;
    private UIRect? _safeAreaTransform;
    private readonly bool _onlyNotchShrink = true;
    private bool _clampWarned;

    protected override void Awake()
    {
        _canvas = SceneObject.GetComponent<Canvas>();
        _safeAreaTransform = null;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.SceneObject.Name == "SafeArea")
            {
                _safeAreaTransform = child as UIRect;
                break;
            }
        }
        ScreenStateMonitor.SafeAreaEvent += ApplySafeArea;
    }

    protected override void Start() => ApplySafeArea();

    protected override void OnDestroy() => ScreenStateMonitor.SafeAreaEvent -= ApplySafeArea;

    /// <summary>Sets the "SafeArea" child's anchors from the screen's safe area.</summary>
    public void ApplySafeArea()
    {
        if (_safeAreaTransform is not { } rect || !Exists(rect))
            return;
        var pixels = _canvas is not null && Exists(_canvas) ? _canvas.PixelRect : new Rect(0, 0, Screen.Width, Screen.Height);
        var (min, max) = Anchors(Screen.SafeArea, pixels, Screen.Orientation, _onlyNotchShrink, out var clamped);
        if (clamped && !_clampWarned)
        {
            _clampWarned = true;
            Log.Warning($"Failed to fit '{rect.SceneObject.Name}' to the safe area {Screen.SafeArea}: it reaches outside the screen; it is cut to the screen.");
        }
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }

    /// <summary>
    /// The anchors that fit a rect to <paramref name="safeArea"/> on a canvas of <paramref name="pixels"/>. Landscape
    /// insets left and right, other orientations bottom and top; with <paramref name="onlyNotchShrink"/> only the
    /// notch side (the device's top edge) is inset. A safe area outside the screen is cut to it.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Anchors(Rect safeArea, Rect pixels, ScreenOrientation orientation, bool onlyNotchShrink, out bool clamped)
    {
        var width = pixels.Width > 0 ? pixels.Width : 1;
        var height = pixels.Height > 0 ? pixels.Height : 1;
        Vector2 min, max;
        if (orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight)
        {
            min = new Vector2(safeArea.XMin / width, 0);
            max = new Vector2(safeArea.XMax / width, 1);
            if (onlyNotchShrink && orientation == ScreenOrientation.LandscapeLeft)
                max.X = 1;
            else if (onlyNotchShrink)
                min.X = 0;
        }
        else
        {
            min = new Vector2(0, safeArea.YMin / height);
            max = new Vector2(1, safeArea.YMax / height);
            if (onlyNotchShrink && orientation == ScreenOrientation.Portrait)
                min.Y = 0;
            else if (onlyNotchShrink)
                max.Y = 1;
        }
        var cmin = Vector2.Clamp(Finite(min), Vector2.Zero, Vector2.One);
        var cmax = Vector2.Clamp(Finite(max), cmin, Vector2.One);
        clamped = cmin != min || cmax != max;
        return (cmin, cmax);
    }

    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0, float.IsFinite(v.Y) ? v.Y : 1);
}
