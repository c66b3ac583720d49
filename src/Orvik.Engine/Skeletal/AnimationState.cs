namespace Orvik.Engine.Skeletal;

/// <summary>
/// Plays animations of one skeleton on tracks: each track has a current <see cref="TrackEntry"/> and a queue; higher
/// tracks are applied over lower ones. Setting an animation on a busy track mixes from the old one over the mix
/// duration (<see cref="SetMix"/>, else <see cref="DefaultMix"/>). <see cref="Update"/> advances time and raises
/// events; <see cref="Apply"/> poses a skeleton.
/// </summary>
public sealed class AnimationState
{
    public const int MaxTracks = 16;

    /// <summary>More loops than this in one update are skipped without raising their events.</summary>
    private const int MaxWrapsPerUpdate = 8;

    private readonly Dictionary<(SkeletalClip, SkeletalClip), float> _mixes = [];
    private TrackEntry?[] _tracks = new TrackEntry?[1];
    private readonly Action<TrackEntry, SkeletonEvent> _raise;

    public AnimationState(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _raise = RaiseEvent;
    }

    public SkeletonData Data { get; }

    public float TimeScale { get; set; } = 1;

    /// <summary>Mix duration between two animations with no <see cref="SetMix"/> of their own.</summary>
    public float DefaultMix { get; set; }

    public int TrackCount => _tracks.Length;

    /// <summary>Any event key passed on any track.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>The mix duration from one animation to another.</summary>
    public void SetMix(string from, string to, float duration) =>
        _mixes[(Clip(from), Clip(to))] = MathF.Max(0, duration);

    public float GetMix(SkeletalClip from, SkeletalClip to) => _mixes.TryGetValue((from, to), out float d) ? d : DefaultMix;

    public TrackEntry? GetCurrent(int track) => (uint)track < (uint)_tracks.Length ? _tracks[track] : null;

    public TrackEntry SetAnimation(int track, string animationName, bool loop) => SetAnimation(track, Clip(animationName), loop);

    /// <summary>Plays <paramref name="animation"/> now on the track, mixing from what played there; drops the track's queue.</summary>
    public TrackEntry SetAnimation(int track, SkeletalClip animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        EnsureTrack(track);
        var entry = new TrackEntry(this, track, animation, loop);
        TrackEntry? current = _tracks[track];
        if (current is not null)
        {
            current.Next = null;
            entry.MixDuration = GetMix(current.Animation, animation);
            Replace(current, entry);
        }
        _tracks[track] = entry;
        return entry;
    }

    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay) =>
        AddAnimation(track, Clip(animationName), loop, delay);

    /// <summary>
    /// Queues <paramref name="animation"/> after the last entry of the track: it starts when that entry's track time
    /// reaches <paramref name="delay"/>; a delay of 0 or less counts from the end of that entry's (first) play. On an
    /// empty track it plays at once.
    /// </summary>
    public TrackEntry AddAnimation(int track, SkeletalClip animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        EnsureTrack(track);
        TrackEntry? last = _tracks[track];
        if (last is null)
        {
            return SetAnimation(track, animation, loop);
        }
        while (last.Next is not null)
        {
            last = last.Next;
        }
        var entry = new TrackEntry(this, track, animation, loop)
        {
            Delay = delay <= 0 ? MathF.Max(0, last.Animation.Duration + delay) : delay,
            MixDuration = GetMix(last.Animation, animation),
        };
        last.Next = entry;
        return entry;
    }

    /// <summary>Ends the track's entries; the bones they moved return to the setup pose at the next apply.</summary>
    public void ClearTrack(int track)
    {
        TrackEntry? current = GetCurrent(track);
        if (current is null)
        {
            return;
        }
        _tracks[track] = null;
        if (current.MixingFrom is { } from)
        {
            EndEntry(from);
        }
        EndEntry(current);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Length; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (× the time scales), starts queued entries and raises events.</summary>
    public void Update(float delta)
    {
        if (!(delta >= 0) || float.IsInfinity(delta))
        {
            return;
        }
        delta *= TimeScale;
        if (!float.IsFinite(delta))
        {
            return;
        }
        for (int i = 0; i < _tracks.Length; i++)
        {
            TrackEntry? entry = _tracks[i];
            if (entry is null)
            {
                continue;
            }
            if (entry.MixingFrom is { } from)
            {
                from.TrackTime += delta * from.TimeScale;
                entry.MixTime += delta;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                    EndEntry(from);
                }
            }
            Advance(entry, delta * entry.TimeScale, first: !entry.Started);
            // Queued entries start as their time comes; what is left of the frame plays on the new one.
            while (_tracks[i] == entry && entry.Next is { } next && entry.TrackTime >= next.Delay)
            {
                float leftover = entry.TrackTime - next.Delay;
                entry.Next = null;
                Replace(entry, next);
                _tracks[i] = next;
                next.MixTime = MathF.Min(leftover, next.MixDuration);
                Advance(next, leftover * next.TimeScale, first: true);
                entry = next;
            }
        }
    }

    /// <summary>Poses the skeleton from the setup pose by every track, then updates its world transforms.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetBonesToSetupPose();
        for (int i = 0; i < _tracks.Length; i++)
        {
            TrackEntry? entry = _tracks[i];
            if (entry is null)
            {
                continue;
            }
            if (entry.MixingFrom is { } from)
            {
                float alpha = entry.MixDuration > 0 ? MathF.Min(1, entry.MixTime / entry.MixDuration) : 1;
                from.Animation.Apply(skeleton, from.AnimationTime, 1);
                ReturnToSetup(skeleton, from.Animation.KeyedBones, entry.Animation.KeyedBones, alpha);
                entry.Animation.Apply(skeleton, entry.AnimationTime, alpha);
            }
            else
            {
                entry.Animation.Apply(skeleton, entry.AnimationTime, 1);
            }
        }
        skeleton.UpdateWorldTransform();
    }

    /// <summary>Bones only the outgoing animation moves go back to their setup pose as the new one mixes in.</summary>
    private static void ReturnToSetup(Skeleton skeleton, bool[] outgoing, bool[] incoming, float alpha)
    {
        Bone[] bones = skeleton.BonesArray;
        for (int b = 0; b < bones.Length && b < outgoing.Length; b++)
        {
            if (!outgoing[b] || incoming[b])
            {
                continue;
            }
            Bone bone = bones[b];
            BoneData s = bone.Data;
            bone.Rotation += BoneTimeline.WrapDegrees(s.Rotation - bone.Rotation) * alpha;
            bone.X += (s.X - bone.X) * alpha;
            bone.Y += (s.Y - bone.Y) * alpha;
            bone.ScaleX += (s.ScaleX - bone.ScaleX) * alpha;
            bone.ScaleY += (s.ScaleY - bone.ScaleY) * alpha;
        }
    }

    private void Replace(TrackEntry current, TrackEntry next)
    {
        if (current.MixingFrom is { } older)
        {
            current.MixingFrom = null;
            EndEntry(older);
        }
        if (next.MixDuration > 0 && current.Started)
        {
            next.MixingFrom = current;
        }
        else
        {
            EndEntry(current);
        }
    }

    private void Advance(TrackEntry entry, float delta, bool first)
    {
        // A time scale set to NaN or infinity from a script holds the entry where it is.
        if (!float.IsFinite(delta))
        {
            delta = 0;
        }
        if (first)
        {
            entry.Started = true;
            entry.RaiseStart();
        }
        float from = first ? -1 : entry.TrackTime;
        if (!first || delta > 0)
        {
            entry.TrackTime += delta;
        }
        float to = entry.TrackTime;
        FireEvents(entry, first ? -1 : from, to);
    }

    /// <summary>Raises the event keys between two track times (exclusive, inclusive; a negative start includes 0) and completions.</summary>
    private void FireEvents(TrackEntry entry, float from, float to)
    {
        float duration = entry.Animation.Duration;
        EventTimeline? timeline = entry.Animation.EventTimeline;
        if (!entry.Loop || duration <= 0)
        {
            float end = duration;
            timeline?.Fire(from, MathF.Min(to, end), entry, _raise);
            if (to >= end && !entry.CompleteRaised)
            {
                entry.CompleteRaised = true;
                entry.RaiseComplete();
            }
            return;
        }
        int loopFrom = from < 0 ? 0 : (int)MathF.Floor(from / duration);
        int loopTo = (int)MathF.Floor(to / duration);
        float localFrom = from < 0 ? -1 : from - loopFrom * duration;
        if (loopTo - loopFrom > MaxWrapsPerUpdate)
        {
            loopFrom = loopTo - 1;
            localFrom = -1;
        }
        for (int loop = loopFrom; loop < loopTo; loop++)
        {
            timeline?.Fire(localFrom, duration, entry, _raise);
            entry.RaiseComplete();
            if (_tracks[entry.TrackIndex] != entry && entry.MixingFrom is null)
            {
                return;
            }
            localFrom = -1;
        }
        timeline?.Fire(localFrom, to - loopTo * duration, entry, _raise);
    }

    private void RaiseEvent(TrackEntry entry, SkeletonEvent e)
    {
        entry.RaiseEvent(e);
        Event?.Invoke(entry, e);
    }

    private static void EndEntry(TrackEntry entry)
    {
        if (!entry.Ended)
        {
            entry.Ended = true;
            entry.RaiseEnd();
        }
    }

    private void EnsureTrack(int track)
    {
        if ((uint)track >= MaxTracks)
        {
            throw new ArgumentOutOfRangeException(nameof(track), track, $"Failed to play on track {track}: tracks are 0 to {MaxTracks - 1}.");
        }
        if (track >= _tracks.Length)
        {
            Array.Resize(ref _tracks, track + 1);
        }
    }

    private SkeletalClip Clip(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"Failed to find the animation '{name}' in the skeleton '{Data.Name}'.", nameof(name));
}
