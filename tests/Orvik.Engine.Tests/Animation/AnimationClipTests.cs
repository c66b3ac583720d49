/*
 * Checks keyframe clips from their JSON text to the pose they give a scene object. Clips are
 * parsed from inline JSON, put into an animator as named states and played while the test engine
 * steps; the tests then read the transform, the image alpha or the log. Further tests cover the
 * parser's error messages, its size limit and the curve evaluation on its own.
 */
using System.Text;
using Orvik.Engine.Animation;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.Animation;

public sealed class AnimationClipTests
{
    /// <summary>
    /// The last curve has a path, so it drives the child named Icon; the curves without one drive
    /// the animator's own object.
    /// </summary>
    private const string Carousel = """
        { "length": 1, "curves": [
            { "property": "position.x", "keys": [[0, -300], [1, 300]] },
            { "property": "scale.x", "keys": [[0, 0.5], [0.5, 1], [1, 0.5]] },
            { "property": "scale.y", "keys": [[0, 0.5], [0.5, 1], [1, 0.5]] },
            { "property": "rotation.z", "keys": [[0, 30], [1, -30]] },
            { "path": "Icon", "property": "alpha", "keys": [[0, 0], [0.5, 1], [1, 0]] } ] }
        """;

    private static AnimationClip Parse(string json) => AnimationClip.Parse(Encoding.UTF8.GetBytes(json), "carousel.clip.json");

    [Fact]
    public void AnimatorFrozenAtANormalisedTimeShowsTheClipsPoseThere()
    {
        using var test = new TestEngine();
        var cell = new SceneObject("Cell");
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(cell.Transform);
        var image = icon.AddComponent<UIRect>().SceneObject.AddComponent<Image>();
        var animator = cell.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "scroll", Clip = Parse(Carousel) });

        // Play sets the starting point and zero speed then holds it, so three steps must apply the
        // pose without moving on. At 0.25 the position is -300 + 0.25 × 600 = -150 and the
        // rotation 30 - 0.25 × 60 = 15. Scale and alpha are halfway to their middle key, at 0.75
        // and 0.5.
        animator.Play(Animator.StringToHash("scroll"), -1, 0.25f);
        animator.Speed = 0;
        test.Step(3);

        Assert.Equal(-150, cell.Transform.LocalPosition.X, 3);
        Assert.Equal(0.75f, cell.Transform.LocalScale.X, 3);
        Assert.Equal(15, cell.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(0.25f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void PlayingAdvancesWithTimeAndHoldsTheLastKeyUnlessLooping()
    {
        using var test = new TestEngine();
        var so = new SceneObject("Mover");
        var animator = so.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "move", Clip = Parse("""{ "length": 1, "curves": [ { "property": "position.y", "keys": [[0, 0], [1, 10]] } ] }""") });
        animator.States.Add(new AnimatorState { Name = "spin", Clip = Parse("""{ "length": 1, "loop": true, "curves": [ { "property": "position.y", "keys": [[0, 0], [1, 10]] } ] }""") });

        animator.Play("move");
        // Thirty steps of 1/60 s reach the middle of the clip, so y is 5. Sixty more run to 1.5 s,
        // past the end, where the last key's 10 is held.
        test.Step(30, 1 / 60f);
        Assert.Equal(5, so.Transform.LocalPosition.Y, 1);
        test.Step(60, 1 / 60f);
        Assert.Equal(10, so.Transform.LocalPosition.Y, 3);

        // Twelve steps add 0.2 to the start at 0.9. The looping clip wraps 1.1 to 0.1, which gives
        // y = 1 where the other clip would stay at 10.
        animator.Play("spin", -1, 0.9f);
        test.Step(12, 1 / 60f);
        Assert.Equal(1, so.Transform.LocalPosition.Y, 1);

        // An unknown state is reported in the log and must not throw.
        animator.Play("missing");
        Assert.Contains(test.LogSink.Entries, e => e.Message.Contains("no state"));
    }

    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("[]", "top level")]
    [InlineData("""{ "curves": 3 }""", "'curves'")]
    [InlineData("""{ "curves": [ { "property": "colour", "keys": [[0, 1]] } ] }""", "curves[0].property")]
    [InlineData("""{ "curves": [ { "property": "alpha", "keys": [] } ] }""", "curves[0].keys")]
    [InlineData("""{ "curves": [ { "property": "alpha", "keys": [[0]] } ] }""", "curves[0].keys[0]")]
    [InlineData("""{ "curves": [ { "property": "alpha", "keys": [[0, 1e300]] } ] }""", "curves[0].keys[0]")]
    [InlineData("""{ "length": "long", "curves": [] }""", "length")]
    public void MalformedClipsFailNamingTheFileAndThePlace(string json, string place)
    {
        // The message has to lead to the exact key, such as curves[0].keys[0]. The value 1e300 is
        // valid JSON but too large for a float, so it must be refused as well.
        var e = Assert.Throws<AnimationClipException>(() => Parse(json));
        Assert.StartsWith("Failed to read the clip 'carousel.clip.json': ", e.Message);
        Assert.Contains(place, e.Message);
    }

    [Fact]
    public void OversizedFilesAreRefusedBeforeParsing()
    {
        // One byte over the limit is the smallest size that must be refused.
        var bytes = new byte[AnimationClip.MaxFileBytes + 1];
        Assert.Throws<AnimationClipException>(() => AnimationClip.Parse(bytes, "big"));
    }

    [Fact]
    public void CurvesInterpolateBetweenKeysAndHoldOutside()
    {
        // The keys are given out of time order on purpose: the curve has to sort them before it
        // can interpolate.
        var curve = new AnimationCurve([new Keyframe(1, 10), new Keyframe(0, 0), new Keyframe(2, 0)]);
        Assert.Equal([0f, 0f, 5f, 10f, 5f, 0f], new[] { -1f, 0f, 0.5f, 1f, 1.5f, 3f }.Select(curve.Evaluate));
    }
}
