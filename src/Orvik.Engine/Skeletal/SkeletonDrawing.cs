/*
 * Converts a posed skeleton into quads without knowing where they go. BindRegions resolves region
 * names once into an array indexed by attachment, and Draw walks the slots in order, looks regions
 * up by index and passes corners, texture coordinates and colour to an IQuadSink. Bone world
 * transforms must be up to date before Draw, which reads them as they stand, and the array must
 * come from the same SkeletonData as the skeleton.
 */
using System.Numerics;

namespace Orvik.Engine.Skeletal;

/// <summary>Receives the quads of a skeleton in skeleton space: corners bottom-left, top-left, top-right, bottom-right.</summary>
internal interface IQuadSink
{
    void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 color);
}

/// <summary>Turns a posed skeleton into textured quads: each visible slot in drawing order with its attachment's region.</summary>
public static class SkeletonDrawing
{
    /// <summary>
    /// The atlas region of every attachment of <paramref name="data"/>, by attachment index. A region the atlas lacks
    /// is an <see cref="ArgumentException"/> naming it.
    /// </summary>
    public static AtlasRegion[] BindRegions(SkeletonData data, SkeletonAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(atlas);
        // Filled through the slots, so an attachment's Index must be its position in
        // data.Attachments; one missing region aborts the whole binding.
        var regions = new AtlasRegion[data.Attachments.Count];
        foreach (SlotData slot in data.Slots)
        {
            foreach (Attachment a in slot.Attachments)
            {
                regions[a.Index] = atlas.FindRegion(a.RegionName) ?? throw new ArgumentException(
                    $"Failed to draw the skeleton '{data.Name}' with the atlas '{atlas.Name}': no region '{a.RegionName}' for attachment '{a.Name}' of slot '{slot.Name}'.");
            }
        }
        return regions;
    }

    /// <summary>Quads the skeleton's current attachments draw (hidden slots included).</summary>
    public static int QuadCount(Skeleton skeleton)
    {
        int n = 0;
        foreach (Slot s in skeleton.SlotsArray)
        {
            // A slot with no attachment adds zero. Draw also skips transparent slots, so it may
            // emit fewer quads than this count.
            n += s.Attachment?.QuadCount ?? 0;
        }
        return n;
    }

    /// <summary>
    /// The struct constraint lets the sink be called without boxing, and ref lets a sink that holds
    /// state keep its changes.
    /// </summary>
    internal static void Draw<TSink>(Skeleton skeleton, AtlasRegion[] regions, ref TSink sink) where TSink : struct, IQuadSink
    {
        Color tint = skeleton.Color;
        if (tint.A <= 0)
        {
            return;
        }
        Slot[] slots = skeleton.SlotsArray;
        for (int i = 0; i < slots.Length; i++)
        {
            Slot slot = slots[i];
            Attachment? attachment = slot.Attachment;
            Color sc = slot.Color;
            if (attachment is null || sc.A <= 0)
            {
                continue;
            }
            Color c = attachment.Color;
            // Channels multiply before conversion to Color32: alphas of 0.5, 0.5 and 1 give 0.25.
            // The attachment's own alpha is not tested, so a transparent attachment still emits
            // quads.
            Color32 color = new Color(tint.R * sc.R * c.R, tint.G * sc.G * c.G, tint.B * sc.B * c.B, tint.A * sc.A * c.A);
            AtlasRegion region = regions[attachment.Index];
            Bone bone = slot.Bone;
            if (attachment is RegionAttachment r)
            {
                ReadOnlySpan<Vector2> k = r.Corners;
                Vector2 u0 = region.UvMin, u1 = region.UvMax;
                // Texture corners follow the order of the positions: (min, min), (min, max), (max,
                // max), (max, min). Changing one order without the other would twist the image.
                sink.Quad(bone.LocalToWorld(k[0]), bone.LocalToWorld(k[1]), bone.LocalToWorld(k[2]), bone.LocalToWorld(k[3]),
                    u0, new Vector2(u0.X, u1.Y), u1, new Vector2(u1.X, u0.Y), color);
            }
            else if (attachment is MeshAttachment m)
            {
                ReadOnlySpan<Vector2> v = m.Vertices;
                ReadOnlySpan<Vector2> uv = m.Uvs;
                ReadOnlySpan<int> q = m.Quads;
                // Takes complete groups of four, in agreement with MeshAttachment.QuadCount: 10
                // indices give two quads and the last two are ignored.
                for (int j = 0; j + 3 < q.Length; j += 4)
                {
                    int a = q[j], b = q[j + 1], cc = q[j + 2], d = q[j + 3];
                    sink.Quad(bone.LocalToWorld(v[a]), bone.LocalToWorld(v[b]), bone.LocalToWorld(v[cc]), bone.LocalToWorld(v[d]),
                        region.Uv(uv[a]), region.Uv(uv[b]), region.Uv(uv[cc]), region.Uv(uv[d]), color);
                }
            }
        }
    }
}
