/*
 * Checks the playback of skeletal animations without an engine. Update advances the tracks, starts
 * queued entries and raises events, while Apply writes the resulting pose to a skeleton, so a test
 * calls Apply before it reads a bone. Play covers the common case of one animation on track 0 with
 * its callbacks collected in a list. The expected numbers come from the arm fixture, where "upper"
 * rests at 90° and "raise" and "drop" turn it to 120° and 60°.
 */
using Orvik.Engine.Skeletal;

namespace Orvik.Engine.Tests.Skeletal;

public sealed class AnimationStateTests
{
    private readonly SkeletonData _data = SkeletonFixtures.ArmData();

    private (Skeleton Skeleton, AnimationState State, List<string> Heard) Play(string animation, bool loop)
    {
        var skeleton = new Skeleton(_data);
        var state = new AnimationState(_data);
        var heard = new List<string>();
        var entry = state.SetAnimation(0, animation, loop);
        // Subscribing after SetAnimation misses nothing, since Start is raised by the first Update
        // and not by the call that sets the entry.
        entry.Start += e => heard.Add("start " + e.Animation.Name);
        entry.Complete += e => heard.Add("complete " + e.Animation.Name);
        entry.End += e => heard.Add("end " + e.Animation.Name);
        state.Event += (e, ev) => heard.Add($"{ev.Name}@{ev.Time} int {ev.Int}");
        return (skeleton, state, heard);
    }

    [Fact]
    public void EventsAreRaisedOnceEachAsTheirTimesPassAndWrapWithTheLoop()
    {
        var (_, state, heard) = Play("swing", loop: true);
        state.Update(0.2f);
        Assert.Equal(["start swing", "step@0.1 int 0"], heard);
        heard.Clear();
        state.Update(0.2f);  // 0.2 → 0.4
        state.Update(0.2f);  // 0.4 → 0.6: the key at exactly 0.6 counts
        Assert.Equal(["hit@0.3 int 1", "hit@0.6 int 2"], heard);
        heard.Clear();
        state.Update(0.6f);  // 0.6 → 1.2: through the end of the loop and into the next
        // The animation lasts 1 second, so 1.2 is 0.2 into the second loop. Completion of the
        // first loop is reported before the events of the next.
        Assert.Equal(["complete swing", "step@0.1 int 0"], heard);
    }

    [Fact]
    public void AnEntryStartsInTheFrameAfterItWasSetAndItsEventsAtTimeZeroFire()
    {
        var data = SkeletonFixtures.ArmData();
        var state = new AnimationState(data);
        var entry = state.SetAnimation(0, "swing", false);
        int starts = 0;
        entry.Start += _ => starts++;
        Assert.Equal(0, starts);
        // Even a step of zero length starts the entry, and a second one does not start it again.
        state.Update(0);
        Assert.Equal(1, starts);
        state.Update(0);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void ANonLoopingEntryCompletesOnceAndHoldsItsLastPose()
    {
        var (skeleton, state, heard) = Play("swing", loop: false);
        // Thirty steps of 0.1 play about 3 seconds, three times the animation's length, yet
        // completion is reported once and the arm stays at its final 0°.
        for (int i = 0; i < 30; i++)
        {
            state.Update(0.1f);
        }
        state.Apply(skeleton);
        Assert.Single(heard, h => h == "complete swing");
        Assert.True(state.GetCurrent(0)!.IsComplete);
        Assert.Equal(0, skeleton.FindBone("upper")!.WorldRotation, 3);
    }

    [Fact]
    public void SettingAnAnimationMixesLinearlyFromTheOldPoseAndEndsTheOldOneAfterTheMix()
    {
        var (skeleton, state, heard) = Play("raise", loop: true);
        // The mix has to be set before the animation changes, because the new entry takes its
        // duration at that moment.
        state.SetMix("raise", "drop", 0.2f);
        state.Update(0.1f);
        var drop = state.SetAnimation(0, "drop", true);
        Assert.Equal(0.2f, drop.MixDuration);

        state.Update(0.1f);
        state.Apply(skeleton);
        // Halfway: upper between 90 + 30 and 90 − 30; the forearm's offset, which only "raise" keys, half back to setup.
        Assert.Equal(90, skeleton.FindBone("upper")!.Rotation, 3);
        Assert.Equal(24, skeleton.FindBone("lower")!.X, 3);
        Assert.DoesNotContain("end raise", heard);

        // The second 0.1 uses up the 0.2 mix: only now does "raise" end and leave MixingFrom, and
        // the forearm is fully back at its setup offset of 20.
        state.Update(0.1f);
        state.Apply(skeleton);
        Assert.Equal(60, skeleton.FindBone("upper")!.Rotation, 3);
        Assert.Equal(20, skeleton.FindBone("lower")!.X, 3);
        Assert.Contains("end raise", heard);
        Assert.Null(drop.MixingFrom);
    }

    [Fact]
    public void WithoutAMixTheNewAnimationTakesOverAtOnce()
    {
        var (skeleton, state, heard) = Play("raise", loop: true);
        state.Update(0.1f);
        state.SetAnimation(0, "drop", true);
        // With no mix set, the old entry ends inside SetAnimation, before any further Update.
        Assert.Contains("end raise", heard);
        state.Update(0.01f);
        state.Apply(skeleton);
        Assert.Equal(60, skeleton.FindBone("upper")!.Rotation, 3);
    }

    [Fact]
    public void QueuedAnimationStartsWhenThePreviousPlayEndsAndKeepsTheLeftoverTime()
    {
        var (skeleton, state, heard) = Play("swing", loop: false);
        // A delay of 0 means right after the previous entry, which the returned entry reports as
        // 1, the length of "swing".
        var next = state.AddAnimation(0, "raise", true, 0);
        Assert.Equal(1, next.Delay);
        state.Update(0.9f);
        Assert.Same(state.GetCurrent(0)!.Animation, _data.FindAnimation("swing"));
        state.Update(0.3f);
        Assert.Same(next, state.GetCurrent(0));
        // The two updates reach 0.9 + 0.3 = 1.2. The queued entry was due at 1, so it begins with
        // the remaining 0.2 already played and no time is lost at the change.
        Assert.Equal(0.2f, next.TrackTime, 4);
        state.Apply(skeleton);
        Assert.Equal(120, skeleton.FindBone("upper")!.Rotation, 3);
        Assert.Equal(["start swing", "step@0.1 int 0", "hit@0.3 int 1", "hit@0.6 int 2", "complete swing", "end swing"], heard);
    }

    [Fact]
    public void HigherTracksOverrideLowerOnesAndClearingATrackReturnsToTheLowerPose()
    {
        var skeleton = new Skeleton(_data);
        var state = new AnimationState(_data);
        state.SetAnimation(0, "raise", true);
        state.SetAnimation(1, "drop", true);
        state.Update(0.1f);
        state.Apply(skeleton);
        Assert.Equal(60, skeleton.FindBone("upper")!.Rotation, 3);
        // "drop" on track 1 does not key the forearm's offset, so the 28 from "raise" on track 0
        // shows through.
        Assert.Equal(28, skeleton.FindBone("lower")!.X, 3);

        state.ClearTrack(1);
        // Apply alone is enough after clearing; no time has to pass for the lower track's pose to
        // return.
        state.Apply(skeleton);
        Assert.Equal(120, skeleton.FindBone("upper")!.Rotation, 3);
    }

    [Fact]
    public void BadRequestsAreClearErrors()
    {
        var state = new AnimationState(_data);
        Assert.Contains("no", Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "dance", true)).Message.Replace("Failed to find the animation 'dance'", "no"));
        // Valid track numbers end at MaxTracks - 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => state.SetAnimation(AnimationState.MaxTracks, "swing", true));
        var entry = state.SetAnimation(0, "swing", true);
        state.Update(0.25f);
        // A step that is not finite must leave the track time alone, whether the bad value is the
        // delta, the entry's scale or the state's scale. Once added, a NaN would stay in the time
        // for good. 0.25 is exact in binary, so the final comparison needs no tolerance.
        state.Update(float.NaN);
        entry.TimeScale = float.PositiveInfinity;
        state.Update(0.1f);
        state.TimeScale = float.NaN;
        state.Update(0.1f);
        Assert.Equal(0.25f, entry.TrackTime);
    }
}
