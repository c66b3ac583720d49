namespace Orvik.Engine.Skeletal;

/// <summary>A drawing slot on a bone: its setup colour and attachment. Slots draw in their file order.</summary>
public sealed class SlotData
{
    internal readonly Dictionary<string, Attachment> AttachmentsByName = new(StringComparer.Ordinal);

    internal SlotData(int index, string name, BoneData bone, Color color, string? attachmentName)
    {
        Index = index;
        Name = name;
        Bone = bone;
        Color = color;
        AttachmentName = attachmentName;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; }

    /// <summary>The attachment shown in the setup pose, or null for none.</summary>
    public string? AttachmentName { get; }

    public IReadOnlyCollection<Attachment> Attachments => AttachmentsByName.Values;

    public Attachment? FindAttachment(string name) => AttachmentsByName.GetValueOrDefault(name);
}
