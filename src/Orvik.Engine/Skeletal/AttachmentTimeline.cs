namespace Orvik.Engine.Skeletal;

/// <summary>Which attachment one slot shows; each key holds until the next.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly Attachment?[] _attachments;

    internal AttachmentTimeline(int slotIndex, float[] times, Attachment?[] attachments) : base(times, new bool[times.Length])
    {
        SlotIndex = slotIndex;
        _attachments = attachments;
    }

    public int SlotIndex { get; }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        // A swap cannot be blended: the animation mixing in takes over once it is half in.
        if (alpha < 0.5f)
        {
            return;
        }
        int key = 0;
        float[] times = Times;
        if (time < times[0])
        {
            return;
        }
        while (key + 1 < times.Length && times[key + 1] <= time)
        {
            key++;
        }
        skeleton.SlotsArray[SlotIndex].Attachment = _attachments[key];
    }
}
