/*
 * Damages valid JSON with seeded random edits and feeds the results to the skeleton and atlas
 * parsers. Mutations yields the damaged copies one at a time, and the tests swallow just the
 * refusals they expect, so any other exception escapes and fails the run. Skeletons that still
 * parse are also animated and bound to an atlas, since damage may pass the parser and only matter
 * later.
 */
using System.Text;
using Orvik.Engine.Skeletal;

namespace Orvik.Engine.Tests.Skeletal;

/// <summary>
/// Damaged skeleton and atlas files: every mutation of a valid file either reads, and then plays without throwing,
/// or is refused with the format's own exception.
/// </summary>
public sealed class SkeletonFuzzTests
{
    /// <summary>
    /// Mostly JSON punctuation and number characters, so that edits often hit the structure rather
    /// than just the text.
    /// </summary>
    private static readonly byte[] s_tokens = Encoding.ASCII.GetBytes("{}[]\",:-01e9.#x ");

    /// <summary>
    /// The same seed gives the same sequence of edits, so a failure can be repeated.
    /// </summary>
    private static IEnumerable<byte[]> Mutations(string text, int count, int seed)
    {
        var rng = new Random(seed);
        byte[] source = Encoding.UTF8.GetBytes(text);
        for (int i = 0; i < count; i++)
        {
            var b = (byte[])source.Clone();
            int edits = rng.Next(1, 4);
            for (int e = 0; e < edits; e++)
            {
                int at = rng.Next(b.Length);
                switch (rng.Next(3))
                {
                    case 0:
                        b[at] = s_tokens[rng.Next(s_tokens.Length)];
                        break;
                    case 1:
                        // Cuts 1 to 11 bytes; Math.Min stops the cut at the end, so at 5 of 8
                        // bytes a cut of 11 keeps the first 5.
                        b = [.. b[..at], .. b[Math.Min(b.Length, at + rng.Next(1, 12))..]];
                        break;
                    default:
                        b = [.. b[..at], s_tokens[rng.Next(s_tokens.Length)], .. b[at..]];
                        break;
                }
                // An empty array has no byte to overwrite, so further edits must stop here; the
                // empty input is still yielded as a case.
                if (b.Length == 0)
                {
                    break;
                }
            }
            yield return b;
        }
    }

    [Fact]
    public void DamagedSkeletonsReadOrAreRefusedNeverCrash()
    {
        var atlas = SkeletonFixtures.ArmAtlas();
        int read = 0;
        foreach (var bytes in Mutations(SkeletonFixtures.Arm, 3000, 11))
        {
            SkeletonData data;
            try
            {
                data = SkeletonData.Parse(bytes, "fuzz.skel");
            }
            catch (SkeletonFormatException)
            {
                continue;
            }
            read++;
            var skeleton = new Skeleton(data);
            var state = new AnimationState(data);
            foreach (var clip in data.Animations)
            {
                state.SetAnimation(0, clip, loop: true);
                // Moves off the first key, so that clips are sampled between their keys as well.
                state.Update(0.37f);
                state.Apply(skeleton);
            }
            try
            {
                SkeletonDrawing.BindRegions(data, atlas);
            }
            catch (ArgumentException)
            {
                // A renamed region: the components log this and draw nothing.
            }
        }
        // Without this floor the test would pass even if every mutation were refused and the
        // playback code above never ran.
        Assert.True(read > 50, $"only {read} mutations still read: the mutations are too coarse to test much");
    }

    [Fact]
    public void DamagedAtlasesReadOrAreRefusedNeverCrash()
    {
        const string Atlas = """{ "image": "a.png", "regions": { "arm": [0, 0, 32, 32], "hand": [32, 0, 32, 32] } }""";
        var texture = new Texture(64, 32);
        foreach (var bytes in Mutations(Atlas, 2000, 5))
        {
            try
            {
                // The callback returns null for a damaged image name, which takes the parser
                // through its missing-image path.
                SkeletonAtlas.Parse(bytes, "fuzz.atlas", a => a == "a.png" ? texture : null);
            }
            catch (SkeletonFormatException)
            {
            }
        }
    }
}
