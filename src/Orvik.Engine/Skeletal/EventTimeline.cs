namespace Orvik.Engine.Skeletal;

/// <summary>Events at their times; they change no pose and are raised by the animation state as time passes them.</summary>
public sealed class EventTimeline : Timeline
{
    private readonly SkeletonEvent[] _events;

    internal EventTimeline(SkeletonEvent[] events) : base([.. events.Select(e => e.Time)], new bool[events.Length])
    {
        _events = events;
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<SkeletonEvent> Events => _events;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
    }

    /// <summary>Calls <paramref name="raise"/> for every event with from &lt; time ≤ to (from &lt; 0 includes time 0).</summary>
    internal void Fire(float from, float to, TrackEntry entry, Action<TrackEntry, SkeletonEvent> raise)
    {
        SkeletonEvent[] events = _events;
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].Time;
            if (t > to)
            {
                break;
            }
            if (t > from || (from < 0 && t >= 0))
            {
                raise(entry, events[i]);
            }
        }
    }
}
