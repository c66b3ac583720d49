namespace Orvik.Engine.Skeletal;

/// <summary>What the world and UI skeleton components share: one skeleton, its animation state and its atlas regions.</summary>
internal sealed class SkeletonPlayer
{
    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }
    public AtlasRegion[]? Regions { get; private set; }
    public SkeletonAtlas? Atlas { get; private set; }

    /// <summary>Builds the skeleton; a skeleton the atlas cannot draw is logged and left empty (false).</summary>
    public bool Build(SkeletonData? data, SkeletonAtlas? atlas, string? animation, bool loop, string owner)
    {
        Skeleton = null;
        State = null;
        Regions = null;
        Atlas = null;
        if (data is null || atlas is null)
        {
            return false;
        }
        try
        {
            Regions = SkeletonDrawing.BindRegions(data, atlas);
        }
        catch (ArgumentException e)
        {
            Log.Error($"{owner}: {e.Message}");
            return false;
        }
        Atlas = atlas;
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        if (!string.IsNullOrEmpty(animation))
        {
            if (data.FindAnimation(animation) is { } clip)
            {
                State.SetAnimation(0, clip, loop);
            }
            else
            {
                Log.Warning($"{owner}: the skeleton '{data.Name}' has no animation '{animation}'.");
            }
        }
        State.Apply(Skeleton);
        return true;
    }

    public void Step(float delta)
    {
        if (State is null || Skeleton is null)
        {
            return;
        }
        State.Update(delta);
        State.Apply(Skeleton);
    }
}
