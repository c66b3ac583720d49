/*
 * Connects a SkeletonPlayer to the UI's mesh building. Awake builds the skeleton, Update advances
 * it and marks the vertices dirty, and OnPopulateMesh turns the current pose into vertices through
 * SkeletonDrawing and MeshSink. The data, atlas, animation name and loop flag are read only by
 * Initialize, so changing one of them takes effect at the next Initialize call, while Scale and
 * TimeScale are read as they are used.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Skeletal;

/// <summary>
/// A skeleton in a canvas: plays its animations every frame and draws as a UI graphic, the skeleton's origin at the
/// rect's pivot, <see cref="Scale"/> UI units per skeleton unit. Rect masks clip it like any maskable graphic.
/// </summary>
public sealed class SkeletalImage : MaskableGraphic
{
    private readonly SkeletonPlayer _player = new();

    [field: SerializeField]
    public SkeletonData? SkeletonData { get; set; }

    [field: SerializeField]
    public SkeletonAtlas? Atlas { get; set; }

    /// <summary>UI units per skeleton unit.</summary>
    [field: SerializeField]
    public float Scale { get; set; } = 1;

    [field: SerializeField]
    public string? AnimationName { get; set; }

    [field: SerializeField]
    public bool Loop { get; set; } = true;

    [field: SerializeField]
    public float TimeScale { get; set; } = 1;

    public Skeleton? Skeleton => _player.Skeleton;

    public AnimationState? AnimationState => _player.State;

    public override Texture? MainTexture => _player.Atlas?.Texture;

    public void Initialize(SkeletonData data, SkeletonAtlas atlas)
    {
        SkeletonData = data;
        Atlas = atlas;
        Initialize();
    }

    public bool Initialize()
    {
        bool built = _player.Build(SkeletonData, Atlas, AnimationName, Loop, $"Skeleton of '{SceneObject.Name}'");
        // Runs after a failed build too, because the texture and mesh both come from the player's
        // state.
        SetAllDirty();
        return built;
    }

    protected override void Awake()
    {
        base.Awake();
        // A skeleton built by an earlier Initialize call is kept, along with its animation state.
        if (_player.Skeleton is null)
        {
            Initialize();
        }
    }

    protected override void Update()
    {
        if (_player.Skeleton is null)
        {
            return;
        }
        _player.Step(Time.DeltaTime * TimeScale);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_player.Skeleton is not { } skeleton || _player.Regions is not { } regions)
        {
            return;
        }
        // The graphic's colour becomes the skeleton's tint, overwriting any colour set on the
        // skeleton directly.
        skeleton.Color = Color;
        var sink = new MeshSink(vh, Scale);
        SkeletonDrawing.Draw(skeleton, regions, ref sink);
    }

    private readonly struct MeshSink(VertexHelper vh, float scale) : IQuadSink
    {
        public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 color)
        {
            // Taken before the vertices are added, since indices count from the start of the whole
            // mesh: with 8 vertices present, the triangles are 8, 9, 10 and 10, 11, 8. When a mesh
            // triangle repeats its third corner, the second triangle has no area.
            int start = vh.CurrentVertCount;
            vh.AddVert(new Vector3(p0 * scale, 0), color, uv0);
            vh.AddVert(new Vector3(p1 * scale, 0), color, uv1);
            vh.AddVert(new Vector3(p2 * scale, 0), color, uv2);
            vh.AddVert(new Vector3(p3 * scale, 0), color, uv3);
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }
}
