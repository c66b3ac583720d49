/*
 * Holds a rectangle whose four bone-space corners are computed once, in the constructor, from the
 * placement values. Those values have no setters, so the corners stay in step with them, and
 * SkeletonDrawing only has to map the corners through the slot's bone.
 */
using System.Numerics;

namespace Orvik.Engine.Skeletal;

/// <summary>A rectangle showing a whole atlas region, placed by its centre, rotation and size in bone space.</summary>
public sealed class RegionAttachment : Attachment
{
    private readonly Vector2[] _corners = new Vector2[4];

    internal RegionAttachment(int index, string name, string regionName, Color color, float x, float y, float rotation,
        float scaleX, float scaleY, float width, float height) : base(index, name, regionName, color)
    {
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Width = width;
        Height = height;
        float hw = width * scaleX / 2, hh = height * scaleY / 2;
        float r = rotation * MathF.PI / 180, cos = MathF.Cos(r), sin = MathF.Sin(r);
        ReadOnlySpan<Vector2> local = [new(-hw, -hh), new(-hw, hh), new(hw, hh), new(hw, -hh)];
        // Each corner is already scaled; it is rotated about the centre, then moved. With size 4 ×
        // 2, scale 1, rotation 90 and centre (0, 0), corner (-2, -1) lands at (1, -2).
        for (int i = 0; i < 4; i++)
        {
            _corners[i] = new Vector2(x + local[i].X * cos - local[i].Y * sin, y + local[i].X * sin + local[i].Y * cos);
        }
    }

    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Corners in bone space: bottom-left, top-left, top-right, bottom-right.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    public override int QuadCount => 1;
}
