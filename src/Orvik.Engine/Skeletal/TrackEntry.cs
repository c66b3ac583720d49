namespace Orvik.Engine.Skeletal;

/// <summary>
/// One animation played on a track of an <see cref="AnimationState"/>: its time, looping and the mix from the
/// animation it replaced. Its events are raised during <see cref="AnimationState.Update"/>, from the frame after it
/// was set or queued, so listeners added right after <c>SetAnimation</c> hear them all.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState state, int trackIndex, SkeletalClip animation, bool loop)
    {
        State = state;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public AnimationState State { get; }
    public int TrackIndex { get; }
    public SkeletalClip Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Multiplies the state's time scale for this entry.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Seconds played since the entry started.</summary>
    public float TrackTime { get; set; }

    /// <summary>For a queued entry: the previous entry's track time at which this one starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds over which this entry fades in over the one it replaces.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the mix done.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry this one is fading in over, until the mix is done.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The animation's time: the track time wrapped when looping, else held at the end.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0)
            {
                return 0;
            }
            return Loop ? TrackTime % d : MathF.Min(TrackTime, d);
        }
    }

    /// <summary>Whether a non-looping entry has played to its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    /// <summary>The entry began playing.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>The entry reached the end of its animation (once per loop).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>The entry was replaced (after its mix out) or cleared; it will not be applied again.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>An event key of the animation was passed.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal bool Started;
    internal bool Ended;
    internal bool CompleteRaised;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);
}
