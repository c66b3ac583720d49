using Orvik.Engine;

namespace Orvik;

/// <summary>Sizes the orthographic camera on its object so that <c>_width</c> world units are visible across any screen.</summary>
public sealed class CameraFixWidth : Behaviour
{
    [SerializeField]
    private float _width = 15.6f;
    private Camera? _camera;

    protected override void Start()
    {
        _camera = SceneObject.GetComponent<Camera>();
        if (_camera is null)
            return;
        _camera.OrthographicSize = OrthographicSize(_width, Screen.Width, Screen.Height);
    }

    /// <summary>Half the visible height when <paramref name="width"/> world units span the screen's width.</summary>
    public static float OrthographicSize(float width, float screenWidth, float screenHeight) =>
        width * screenHeight / screenWidth * 0.5f;
}
