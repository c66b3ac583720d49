using System.Numerics;
using Orvik.Engine;

namespace Orvik.Player.Scenes;

/// <summary>
/// Flat coloured quads at known places, drawn by every path of the renderer: an orthographic camera with tinted
/// and textured sprites in sorting order, a texture whose pixels change after the first frame, a perspective
/// camera in the top-left quarter, and a clipped quad in screen space. The window test checks its pixels; run it to see whether a machine draws correctly.
/// </summary>
internal sealed class ColourQuadsScene : IFirstScene
{
    public string Name => "colour-quads";

    public string Description => "a renderer check: coloured quads at known places";

    public int DefaultRank => -100;

    public void Build(FirstSceneContext context)
    {
        var white = new Texture(1, 1, [Color32.White]) { Name = "White", FilterMode = FilterMode.Point };
        // Bottom row red, green; top row blue, white (rows bottom first).
        var quarters = new Texture(2, 2,
        [
            new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255),
            new Color32(0, 0, 255, 255), Color32.White,
        ]) { Name = "Quarters", FilterMode = FilterMode.Point };

        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var mainCamera = main.AddComponent<Camera>();
        mainCamera.Orthographic = true;
        mainCamera.OrthographicSize = 5;
        mainCamera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        main.Transform.Position = new Vector3(0, 0, -10);

        Quad("Red", white, new Vector3(-3, -2.5f, 0), new Vector2(4, 3), Color.Red, order: 0);
        Quad("Yellow", white, new Vector3(-3, -2.5f, 0), new Vector2(2, 1.5f), new Color(1, 1, 0), order: 1);
        Quad("Quarters", quarters, new Vector3(3, -2.5f, 0), new Vector2(4, 4), Color.White, order: 0);

        // Grey on the first frame, orange from the second: the window must upload the new pixels.
        var changing = new Texture(1, 1, [new Color32(128, 128, 128, 255)]) { Name = "Changing", FilterMode = FilterMode.Point };
        Quad("Changing", changing, new Vector3(5.5f, 4, 0), new Vector2(1, 1), Color.White, order: 0)
            .AddComponent<Recolour>().Texture = changing;

        var side = new SceneObject("Side Camera");
        var sideCamera = side.AddComponent<Camera>();
        sideCamera.FieldOfView = 60;
        sideCamera.Rect = new Rect(0, 0.5f, 0.5f, 0.5f);
        sideCamera.Depth = 1;
        sideCamera.BackgroundColor = Color.White;
        side.Transform.Position = new Vector3(100, 0, 0);
        Quad("Magenta", white, new Vector3(100, 0, 5), new Vector2(2, 2), new Color(1, 0, 1), order: 0);

        context.Engine.AddRenderContributor(new ClippedOverlay(white));
    }

    private static SceneObject Quad(string name, Texture texture, Vector3 position, Vector2 size, Color color, int order)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), texture.Width);
        r.Color = color;
        r.SortingOrder = order;
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size, 1);
        return o;
    }

    private sealed class Recolour : Behaviour
    {
        public Texture? Texture;

        protected override void Update()
        {
            if (Time.FrameCount == 2)
                Texture?.Fill(new Color32(255, 128, 0, 255));
        }
    }

    /// <summary>A cyan screen-space quad from x 200 to 300, clipped at x 250.</summary>
    private sealed class ClippedOverlay(Texture texture) : IRenderContributor
    {
        public void Contribute(RenderView view)
        {
            if (view.Kind != RenderViewKind.ScreenOverlay)
                return;
            view.AddItem(texture, null, new Color(0, 1, 1), new Rect(200, 130, 50, 100), this);
            var c = Color32.White;
            view.AddQuad(
                new RenderVertex(new Vector3(200, 140, 0), new Vector2(0, 0), c),
                new RenderVertex(new Vector3(200, 220, 0), new Vector2(0, 1), c),
                new RenderVertex(new Vector3(300, 220, 0), new Vector2(1, 1), c),
                new RenderVertex(new Vector3(300, 140, 0), new Vector2(1, 0), c));
        }
    }
}
