using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Player.Scenes;

/// <summary>
/// Every UI control on one overlay canvas, loaded from the gallery's object template: a button that counts its
/// presses, rich and CJK text, an input field, a drop-down, colour swatches that react to the pointer and a
/// scroll view with rows. It is the UI's visual test.
/// </summary>
internal sealed class UiGalleryScene : IFirstScene
{
    /// <summary>The template's name in authored data (its place in the game folder).</summary>
    public const string TemplatePath = "demo/game/Assets/UI/Gallery/gallery.json";

    /// <summary>Where the build puts the template: beside the program, so a copied program folder has it.</summary>
    public static string ShippedTemplatePath => Path.Combine(AppContext.BaseDirectory, "gallery", "gallery.json");

    public const string PanelSpriteAddress = "gallery/panel";

    public string Name => "ui-gallery";

    public string Description => "every UI control";

    public int DefaultRank => -50;

    public void Build(FirstSceneContext context) =>
        BuildGallery().AddComponent<EscapeKey>().Context = context;

    /// <summary>Creates the gallery in the current engine and returns its root.</summary>
    internal static SceneObject BuildGallery()
    {
        OutlineGlyphRasterizer.Install();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var path = ShippedTemplatePath;
        if (!File.Exists(path))
            throw new FileNotFoundException($"Failed to load the UI gallery '{path}': the file is missing from the program's folder.", path);
        var template = ObjectTemplate.Parse(File.ReadAllText(path), TemplatePath, new GalleryAssets());
        var root = template.Instantiate();
        Wire(root.Transform);
        return root;
    }

    private static void Wire(Transform root)
    {
        var clicks = root.Find("Clicks")!.SceneObject.GetComponent<Text>()!;
        var status = root.Find("Status")!.SceneObject.GetComponent<Text>()!;
        int count = 0;
        root.Find("Button")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() =>
            clicks.Value = $"Pressed {++count} time{(count == 1 ? "" : "s")}");
        root.Find("Input")!.SceneObject.GetComponent<InputField>()!.OnEndEdit.AddListener(text =>
            status.Value = $"Typed: {text}");
        var dropdown = root.Find("Dropdown")!.SceneObject.GetComponent<Dropdown>()!;
        dropdown.OnValueChanged.AddListener(index => status.Value = $"Picked: {dropdown.Options[index].Text}");
        foreach (var swatch in root.Find("Swatches")!)
        {
            var image = swatch.SceneObject.GetComponent<Image>()!;
            var colour = image.Color;
            var trigger = swatch.SceneObject.AddComponent<EventTrigger>();
            trigger.Add(EventTriggerType.PointerEnter, _ => image.Color = Color.White);
            trigger.Add(EventTriggerType.PointerExit, _ => image.Color = colour);
            trigger.Add(EventTriggerType.PointerClick, _ => status.Value = $"Clicked: {swatch.Name}");
        }
    }

    /// <summary>Escape closes an open drop-down list; with none open it ends the run, as in the game's menu.</summary>
    internal sealed class EscapeKey : Behaviour
    {
        public FirstSceneContext? Context;

        protected override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.Escape))
                return;
            var open = SceneObject.GetComponentsInChildren<Dropdown>().FirstOrDefault(d => d.IsExpanded);
            if (open is not null)
                open.Hide();
            else
                Context?.Quit(0);
        }
    }

    /// <summary>The gallery's one sprite: a white panel with rounded corners for nine-slicing.</summary>
    private sealed class GalleryAssets : IAssetResolver
    {
        private Sprite? _panel;

        public EngineObject? Resolve(AssetKey key, Type type) =>
            key.Address == PanelSpriteAddress && type.IsAssignableFrom(typeof(Sprite)) ? _panel ??= Panel() : null;

        private static Sprite Panel()
        {
            const int size = 32;
            const float radius = 10;
            var pixels = new Color32[size * size];
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    // Distance outside the rounded rectangle, for a soft one-pixel edge.
                    float dx = MathF.Max(MathF.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)), 0);
                    float dy = MathF.Max(MathF.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)), 0);
                    float outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                    byte alpha = (byte)(Math.Clamp(0.5f - outside, 0, 1) * 255);
                    pixels[y * size + x] = new Color32(255, 255, 255, alpha);
                }
            }

            var texture = new Texture(size, size, pixels) { Name = "Gallery Panel" };
            return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100, new Vector4(12, 12, 12, 12));
        }
    }
}
