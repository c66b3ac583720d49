namespace Orvik.Engine.Skeletal;

/// <summary>One posable instance of a <see cref="SkeletonData"/>: bones, slots and a colour for the whole.</summary>
public sealed class Skeleton
{
    internal readonly Bone[] BonesArray;
    internal readonly Slot[] SlotsArray;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        BonesArray = new Bone[data.Bones.Count];
        for (int i = 0; i < BonesArray.Length; i++)
        {
            BoneData b = data.Bones[i];
            BonesArray[i] = new Bone(b, b.Parent is null ? null : BonesArray[b.Parent.Index]);
        }
        SlotsArray = new Slot[data.Slots.Count];
        for (int i = 0; i < SlotsArray.Length; i++)
        {
            SlotsArray[i] = new Slot(data.Slots[i], BonesArray[data.Slots[i].Bone.Index]);
        }
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => BonesArray;

    /// <summary>In drawing order.</summary>
    public IReadOnlyList<Slot> Slots => SlotsArray;

    /// <summary>Multiplies every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Scale of the whole skeleton; −1 on x mirrors it.</summary>
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    public Bone? FindBone(string name) => Array.Find(BonesArray, b => b.Data.Name == name);
    public Slot? FindSlot(string name) => Array.Find(SlotsArray, s => s.Data.Name == name);

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (Bone b in BonesArray)
        {
            b.SetToSetupPose();
        }
    }

    public void SetSlotsToSetupPose()
    {
        foreach (Slot s in SlotsArray)
        {
            s.SetToSetupPose();
        }
    }

    /// <summary>World transforms of every bone from the local poses, parents first.</summary>
    public void UpdateWorldTransform()
    {
        Bone[] bones = BonesArray;
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i].UpdateWorld(ScaleX, ScaleY);
        }
    }
}
