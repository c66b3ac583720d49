namespace Orvik.Engine.Skeletal;

/// <summary>
/// A skeleton as authored, shared by every skeleton made from it: bones (parents first), slots in drawing order,
/// their attachments, events and animations. Read with <see cref="SkeletonJson.Read"/> (the format is in
/// docs/skeletal.md); the content system loads ".skel" files as this asset.
/// </summary>
public sealed class SkeletonData : EngineObject
{
    private readonly BoneData[] _bones;
    private readonly SlotData[] _slots;
    private readonly Attachment[] _attachments;
    private readonly Dictionary<string, EventData> _events;
    private readonly Dictionary<string, SkeletalClip> _animations;

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Attachment[] attachments,
        Dictionary<string, EventData> events, Dictionary<string, SkeletalClip> animations)
    {
        Name = name;
        _bones = bones;
        _slots = slots;
        _attachments = attachments;
        _events = events;
        _animations = animations;
    }

    public IReadOnlyList<BoneData> Bones => _bones;
    public IReadOnlyList<SlotData> Slots => _slots;

    /// <summary>All attachments of all slots, by <see cref="Attachment.Index"/>.</summary>
    public IReadOnlyList<Attachment> Attachments => _attachments;
    public IReadOnlyCollection<EventData> Events => _events.Values;
    public IReadOnlyCollection<SkeletalClip> Animations => _animations.Values;

    public BoneData? FindBone(string name) => Array.Find(_bones, b => b.Name == name);
    public SlotData? FindSlot(string name) => Array.Find(_slots, s => s.Name == name);
    public EventData? FindEvent(string name) => _events.GetValueOrDefault(name);
    public SkeletalClip? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    /// <summary>Reads a ".skel" file; anything malformed is a <see cref="SkeletonFormatException"/> naming the place.</summary>
    public static SkeletonData Parse(ReadOnlySpan<byte> utf8, string name) => SkeletonJson.Read(utf8, name);
}
