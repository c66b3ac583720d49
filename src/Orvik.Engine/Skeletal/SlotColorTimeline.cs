/*
 * Sets one slot's colour from its keys: the inherited Locate picks the key and fraction, and the
 * result replaces the slot's current colour or is blended into it by alpha.
 */
namespace Orvik.Engine.Skeletal;

/// <summary>The colour (tint and alpha) of one slot.</summary>
public sealed class SlotColorTimeline : Timeline
{
    private readonly Color[] _colors;

    internal SlotColorTimeline(int slotIndex, float[] times, bool[] stepped, Color[] colors) : base(times, stepped)
    {
        SlotIndex = slotIndex;
        _colors = colors;
    }

    public int SlotIndex { get; }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var (key, t) = Locate(time);
        // Locate returns a positive t only before the last key, so key + 1 exists.
        Color c = t > 0 ? Color.Lerp(_colors[key], _colors[key + 1], t) : _colors[key];
        Slot slot = skeleton.SlotsArray[SlotIndex];
        slot.Color = alpha >= 1 ? c : Color.Lerp(slot.Color, c, alpha);
    }
}
