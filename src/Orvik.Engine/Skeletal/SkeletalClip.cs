namespace Orvik.Engine.Skeletal;

/// <summary>An animation of a skeleton: bone, slot-colour, attachment and event timelines over <see cref="Duration"/> seconds.</summary>
public sealed class SkeletalClip
{
    private readonly Timeline[] _timelines;
    private readonly Timeline[] _posing;

    internal SkeletalClip(string name, float duration, Timeline[] timelines, int boneCount)
    {
        Name = name;
        Duration = duration;
        _timelines = timelines;
        _posing = [.. timelines.Where(t => t is not Skeletal.EventTimeline)];
        EventTimeline = timelines.OfType<Skeletal.EventTimeline>().FirstOrDefault();
        KeyedBones = new bool[boneCount];
        foreach (var t in timelines.OfType<BoneTimeline>())
        {
            KeyedBones[t.BoneIndex] = true;
        }
    }

    public string Name { get; }

    /// <summary>Seconds of one play; the last key's time unless the file gives it.</summary>
    public float Duration { get; }

    /// <summary>Every timeline in file order (bones, then slots, then events).</summary>
    public IReadOnlyList<Timeline> Timelines => _timelines;

    internal EventTimeline? EventTimeline { get; }

    /// <summary>Per bone: whether a timeline of this clip moves it.</summary>
    internal bool[] KeyedBones { get; }

    /// <summary>Poses the skeleton at <paramref name="time"/> seconds, blended with its current pose by <paramref name="alpha"/>.</summary>
    public void Apply(Skeleton skeleton, float time, float alpha = 1)
    {
        Timeline[] timelines = _posing;
        for (int i = 0; i < timelines.Length; i++)
        {
            timelines[i].Apply(skeleton, time, alpha);
        }
    }
}
