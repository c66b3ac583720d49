namespace Orvik.Engine.Skeletal;

/// <summary>A slot of one skeleton: the attachment it shows and its colour (alpha 0 hides it).</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetupPose();
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    public Color Color { get; set; }
    public Attachment? Attachment { get; set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName is null ? null : Data.FindAttachment(Data.AttachmentName);
    }

    /// <summary>Shows the slot's attachment of that name; false (and nothing changes) when the slot has none of it.</summary>
    public bool SetAttachment(string? name)
    {
        if (name is null)
        {
            Attachment = null;
            return true;
        }
        Attachment? a = Data.FindAttachment(name);
        if (a is null)
        {
            return false;
        }
        Attachment = a;
        return true;
    }
}
