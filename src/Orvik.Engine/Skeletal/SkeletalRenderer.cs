using System.Numerics;

namespace Orvik.Engine.Skeletal;

/// <summary>
/// A skeleton in the world: plays its animations every frame and draws its slots as one render item in the
/// object's plane (local XY), <see cref="Scale"/> world units per skeleton unit.
/// </summary>
public sealed class SkeletalRenderer : Renderer
{
    private readonly SkeletonPlayer _player = new();

    [field: SerializeField]
    public SkeletonData? SkeletonData { get; set; }

    [field: SerializeField]
    public SkeletonAtlas? Atlas { get; set; }

    /// <summary>World units per skeleton unit.</summary>
    [field: SerializeField]
    public float Scale { get; set; } = 0.01f;

    /// <summary>The animation track 0 plays when the skeleton is built; none when empty.</summary>
    [field: SerializeField]
    public string? AnimationName { get; set; }

    [field: SerializeField]
    public bool Loop { get; set; } = true;

    /// <summary>Multiplies the frame time for this skeleton.</summary>
    [field: SerializeField]
    public float TimeScale { get; set; } = 1;

    [field: SerializeField]
    public Color Color { get; set; } = Color.White;

    /// <summary>The posed skeleton, or null until data and atlas are set.</summary>
    public Skeleton? Skeleton => _player.Skeleton;

    public AnimationState? AnimationState => _player.State;

    protected internal override bool HasContent => _player.Regions is not null;

    /// <summary>Builds the skeleton from new data (the animation named by <see cref="AnimationName"/> starts).</summary>
    public void Initialize(SkeletonData data, SkeletonAtlas atlas)
    {
        SkeletonData = data;
        Atlas = atlas;
        Initialize();
    }

    /// <summary>Builds the skeleton again from <see cref="SkeletonData"/> and <see cref="Atlas"/>; false when it cannot be drawn.</summary>
    public bool Initialize() => _player.Build(SkeletonData, Atlas, AnimationName, Loop, $"Skeleton of '{SceneObject.Name}'");

    protected override void Awake()
    {
        if (_player.Skeleton is null)
        {
            Initialize();
        }
    }

    protected override void Update() => _player.Step(Time.DeltaTime * TimeScale);

    protected internal override void Render(RenderView view)
    {
        if (_player.Skeleton is not { } skeleton || _player.Regions is not { } regions)
        {
            return;
        }
        skeleton.Color = Color;
        view.AddItem(_player.Atlas!.Texture, Material, Color.White, null, this);
        var sink = new WorldSink(view, Matrix4x4.CreateScale(Scale, Scale, 1) * Transform.LocalToWorldMatrix);
        SkeletonDrawing.Draw(skeleton, regions, ref sink);
    }

    private readonly struct WorldSink(RenderView view, Matrix4x4 m) : IQuadSink
    {
        public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 color) =>
            view.AddQuad(
                new RenderVertex(Vector3.Transform(new Vector3(p0, 0), m), uv0, color),
                new RenderVertex(Vector3.Transform(new Vector3(p1, 0), m), uv1, color),
                new RenderVertex(Vector3.Transform(new Vector3(p2, 0), m), uv2, color),
                new RenderVertex(Vector3.Transform(new Vector3(p3, 0), m), uv3, color));
    }
}
