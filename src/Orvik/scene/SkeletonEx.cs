using Orvik.Engine.Skeletal;
using Orvik.Lua;

namespace Orvik;

/// <summary>Skeletal-animation chores for effect and battle scripts.</summary>
public static class SkeletonEx
{
    /// <summary>
    /// Writes the time in seconds of every event key of the entry's animation into <paramref name="table"/> under
    /// the event's name (a later key of the same name wins), then lets go of the table.
    /// </summary>
    public static void SetupAllEvents(this TrackEntry trackEntry, LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(trackEntry);
        ArgumentNullException.ThrowIfNull(table);
        using (table)
        {
            foreach (Timeline timeline in trackEntry.Animation.Timelines)
            {
                if (timeline is EventTimeline events)
                {
                    foreach (SkeletonEvent e in events.Events)
                    {
                        table.Set(e.Name, e.Time);
                    }
                }
            }
        }
    }

    /// <summary>Shows (alpha 1) or hides (alpha 0) the slot; a missing skeleton or slot is ignored.</summary>
    public static void SetSlotVisible(this SkeletalRenderer anim, string slotName, bool visible) => SetVisible(anim?.Skeleton, slotName, visible);

    public static void SetSlotVisible(this SkeletalImage anim, string slotName, bool visible) => SetVisible(anim?.Skeleton, slotName, visible);

    private static void SetVisible(Skeleton? skeleton, string slotName, bool visible)
    {
        if (skeleton?.FindSlot(slotName) is { } slot)
        {
            slot.Color = slot.Color with { A = visible ? 1 : 0 };
        }
    }
}
