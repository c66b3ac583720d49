/*
 * Turns a JSON clip file into curves and applies them to a scene object's hierarchy. Parse checks
 * the input from the outside in (size, JSON syntax, then each curve and key) and builds the clip
 * through the public constructor, which code can also call directly. Sample then evaluates each
 * curve at a given time and writes the value to one property of the object found by the curve's
 * path. The clip holds no playback state, so the caller supplies the time on each call.
 */
using System.Numerics;
using System.Text.Json;
using Orvik.Engine.UI;

namespace Orvik.Engine.Animation;

/// <summary>
/// A keyframed clip: curves that drive the position, scale, rotation (Euler degrees) and graphic alpha of an
/// object and its descendants (by path) over <see cref="Length"/> seconds. Stored as JSON (see docs/animation.md).
/// </summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>Files larger than this are refused before parsing.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Both limits apply per file read: Parse enforces them from the array lengths before it walks
    /// the elements, while the constructor accepts any number of curves.
    /// </summary>
    private const int MaxCurves = 1024;
    private const int MaxKeys = 4096;

    private readonly ClipCurve[] _curves;

    public AnimationClip(string name, float length, bool loop, IEnumerable<ClipCurve> curves)
    {
        Name = name;
        // Negative, infinite and NaN lengths all become 0, since a comparison with NaN is false.
        Length = length > 0 && float.IsFinite(length) ? length : 0;
        Loop = loop;
        // Copies the sequence, so later changes to the caller's collection don't reach the clip.
        _curves = [.. curves];
    }

    /// <summary>Seconds from the first to the last keyframe the clip is meant to span.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Poses <paramref name="root"/> at <paramref name="time"/> seconds.</summary>
    public void Sample(SceneObject root, float time)
    {
        foreach (var curve in _curves)
        {
            // The path is looked up again on every call, so the clip keeps no reference to the
            // objects it poses.
            var target = curve.Path.Length == 0 ? root.Transform : root.Transform.Find(curve.Path);
            if (target is null)
            {
                // A curve whose descendant is missing is skipped, and the remaining curves still
                // apply.
                continue;
            }
            // The time goes to the curve unchanged: neither Length nor Loop is consulted here, so
            // wrapping or stopping is up to the caller.
            float v = curve.Curve.Evaluate(time);
            switch (curve.Property)
            {
                case ClipProperty.PositionX:
                    // Only one component is replaced, so separate X, Y and Z curves combine on one
                    // target. If two curves drive the same property of it, the later one in the
                    // list wins.
                    target.LocalPosition = target.LocalPosition with { X = v };
                    break;
                case ClipProperty.PositionY:
                    target.LocalPosition = target.LocalPosition with { Y = v };
                    break;
                case ClipProperty.PositionZ:
                    target.LocalPosition = target.LocalPosition with { Z = v };
                    break;
                case ClipProperty.ScaleX:
                    target.LocalScale = target.LocalScale with { X = v };
                    break;
                case ClipProperty.ScaleY:
                    target.LocalScale = target.LocalScale with { Y = v };
                    break;
                case ClipProperty.ScaleZ:
                    target.LocalScale = target.LocalScale with { Z = v };
                    break;
                case ClipProperty.RotationX:
                case ClipProperty.RotationY:
                case ClipProperty.RotationZ:
                    // Angles are read, changed on one axis and written back whole: with (0, 90, 0)
                    // and a RotationX value of 30, (30, 90, 0) is assigned.
                    var e = target.LocalEulerAngles;
                    target.LocalEulerAngles = curve.Property switch
                    {
                        ClipProperty.RotationX => e with { X = v },
                        ClipProperty.RotationY => e with { Y = v },
                        _ => e with { Z = v },
                    };
                    break;
                case ClipProperty.Alpha:
                    // Without a Graphic the curve has no effect. Values outside 0 to 1 are
                    // clamped, so a curve that overshoots to 1.2 gives an alpha of 1.
                    if (target.SceneObject.GetComponent<Graphic>() is { } g)
                    {
                        g.Color = g.Color with { A = Math.Clamp(v, 0, 1) };
                    }
                    break;
            }
        }
    }

    /// <summary>Reads a clip file; anything malformed is an <see cref="AnimationClipException"/> naming the place.</summary>
    public static AnimationClip Parse(ReadOnlySpan<byte> utf8, string name)
    {
        if (utf8.Length > MaxFileBytes)
        {
            throw Fail(name, $"the file has {utf8.Length} bytes, more than {MaxFileBytes}");
        }
        JsonDocument doc;
        try
        {
            // A valid clip nests five levels deep (root, curves, curve, keys, pair), well within
            // 16; deeper input raises JsonException and is reported as a clip error.
            doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw Fail(name, "it is not JSON: " + e.Message);
        }
        // Elements are readable only until the document is disposed, so everything the clip keeps
        // is copied out as strings and floats inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(name, "the top level is not an object");
            }
            // A missing length means 1 second, but one that isn't a number is an error. A negative
            // number passes here and becomes 0 in the constructor.
            float length = root.TryGetProperty("length", out var l) ? Number(l, name, "length") : 1;
            // Only the JSON literal true turns looping on; "true" in quotes or 1 reads as false
            // without an error.
            bool loop = root.TryGetProperty("loop", out var lp) && lp.ValueKind == JsonValueKind.True;
            if (!root.TryGetProperty("curves", out var curves) || curves.ValueKind != JsonValueKind.Array)
            {
                throw Fail(name, "'curves' is missing or not an array");
            }
            if (curves.GetArrayLength() > MaxCurves)
            {
                throw Fail(name, $"more than {MaxCurves} curves");
            }
            var list = new List<ClipCurve>();
            int i = 0;
            foreach (var c in curves.EnumerateArray())
            {
                string at = $"curves[{i++}]";
                if (c.ValueKind != JsonValueKind.Object)
                {
                    throw Fail(name, at + " is not an object");
                }
                // A missing or non-string path falls back to "", which targets the animated object
                // itself.
                string path = c.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
                // The kind is tested before GetString, which throws InvalidOperationException on a
                // number or an object.
                if (!c.TryGetProperty("property", out var prop) || prop.ValueKind != JsonValueKind.String
                    || !TryProperty(prop.GetString()!, out var property))
                {
                    throw Fail(name, at + ".property is not one of " + string.Join(", ", PropertyNames.Keys));
                }
                if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
                {
                    throw Fail(name, at + ".keys is missing, empty or not an array");
                }
                if (keys.GetArrayLength() > MaxKeys)
                {
                    throw Fail(name, $"{at}.keys has more than {MaxKeys} keyframes");
                }
                var frames = new List<Keyframe>();
                int k = 0;
                foreach (var key in keys.EnumerateArray())
                {
                    string kat = $"{at}.keys[{k++}]";
                    if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
                    {
                        throw Fail(name, kat + " is not a [time, value] pair");
                    }
                    // Keyframes are passed on in file order; their times are neither sorted nor
                    // compared here.
                    frames.Add(new Keyframe(Number(key[0], name, kat), Number(key[1], name, kat)));
                }
                list.Add(new ClipCurve(path, property, new AnimationCurve(frames)));
            }
            return new AnimationClip(name, length, loop, list);
        }
    }

    /// <summary>
    /// Matching is case-sensitive, so "Position.X" is refused. The keys also supply the list of
    /// allowed names in Parse's error message.
    /// </summary>
    private static readonly Dictionary<string, ClipProperty> PropertyNames = new(StringComparer.Ordinal)
    {
        ["position.x"] = ClipProperty.PositionX,
        ["position.y"] = ClipProperty.PositionY,
        ["position.z"] = ClipProperty.PositionZ,
        ["scale.x"] = ClipProperty.ScaleX,
        ["scale.y"] = ClipProperty.ScaleY,
        ["scale.z"] = ClipProperty.ScaleZ,
        ["rotation.x"] = ClipProperty.RotationX,
        ["rotation.y"] = ClipProperty.RotationY,
        ["rotation.z"] = ClipProperty.RotationZ,
        ["alpha"] = ClipProperty.Alpha,
    };

    private static bool TryProperty(string s, out ClipProperty property) => PropertyNames.TryGetValue(s, out property);

    private static float Number(JsonElement e, string name, string at)
    {
        // The kind comes first because TryGetDouble throws on non-numbers. The magnitude limit
        // includes 1e9 itself and keeps the cast to float finite; 2e9 is refused.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e9)
        {
            throw Fail(name, at + " is not a finite number");
        }
        return (float)d;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw and the compiler knows
    /// that the path ends there.
    /// </summary>
    private static AnimationClipException Fail(string name, string reason) => new($"Failed to read the clip '{name}': {reason}.");
}

/// <summary>One curve of a clip: what it drives, on which descendant ("" is the animated object itself).</summary>
public sealed record ClipCurve(string Path, ClipProperty Property, AnimationCurve Curve);
