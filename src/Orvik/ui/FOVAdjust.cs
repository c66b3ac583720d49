using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Widens the perspective camera's vertical field of view on screens taller than the design aspect, so that the
/// horizontal view stays as designed.
/// </summary>
public sealed class FOVAdjust : Behaviour
{
    public int designWidth = 1560;
    public int designHeight = 720;

    /// <summary>How much of the correction applies: 0 none, 1 full.</summary>
    public float ratio = 1;

    private Camera? _camera;
    private float m_orgFOV;
    private float lastwidth;
    private float lastheight;

    protected override void Awake()
    {
        _camera = SceneObject.GetComponent<Camera>();
        m_orgFOV = _camera?.FieldOfView ?? 60;
        lastwidth = Screen.Width;
        lastheight = Screen.Height;
    }

    protected override void Start() => ResetFov();

    protected override void LateUpdate()
    {
        if (Screen.Width == lastwidth && Screen.Height == lastheight)
            return;
        lastwidth = Screen.Width;
        lastheight = Screen.Height;
        ResetFov();
    }

    /// <summary>The field of view for a screen, from the authored one.</summary>
    public static float FieldOfView(float authored, int designWidth, int designHeight, float ratio, float screenWidth, float screenHeight)
    {
        if (designWidth <= 0 || designHeight <= 0 || screenWidth <= 0 || screenHeight <= 0)
            return authored;
        float h = designHeight;
        if (screenHeight / screenWidth > designHeight / (float)designWidth)
            h = MathF.Round(designWidth / screenWidth * screenHeight, MidpointRounding.ToEven);
        var factor = h / designHeight;
        return authored * ((factor - 1) * ratio + 1);
    }

    private void ResetFov()
    {
        if (_camera is null || !Exists(_camera))
            return;
        _camera.FieldOfView = FieldOfView(m_orgFOV, designWidth, designHeight, ratio, Screen.Width, Screen.Height);
    }
}
