using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.Tweening;

namespace Orvik;

/// <summary>Tweens the engine's shortcuts do not make; each returns the tween so that Lua can chain settings on it.</summary>
public static class TweenEx
{
    /// <summary>Seconds a walker takes to turn towards its next waypoint.</summary>
    internal const float TurnSeconds = 0.1f;

    /// <summary>Tweens the world text's colour to <paramref name="endValue"/>; the text is the tween's target.</summary>
    public static ValueTween<Color> DOColor(this TextMesh target, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = Tweens.To(() => target.Color, v => target.Color = v, endValue, duration);
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>
    /// Tweens the block's colour property <paramref name="propertyId"/> from its current value to
    /// <paramref name="endValue"/>, applying the block to <paramref name="render"/> each step; the block is the target.
    /// </summary>
    public static ValueTween<Color> DOColor(this PropertyBlock target, Color endValue, int propertyId, Renderer render, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(render);
        var tween = Tweens.To(() => target.GetColor(propertyId), v =>
        {
            target.SetColor(propertyId, v);
            render.SetPropertyBlock(target);
        }, endValue, duration);
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>Kills every tween of the block, completing each first when <paramref name="complete"/>; returns how many.</summary>
    public static int DOKill(this PropertyBlock target, bool complete) => Tweens.Kill(target, complete);

    /// <summary>Makes the colour tween run from <paramref name="clr"/> to its end value; returns it.</summary>
    public static ValueTween<Color> FromColor(this ValueTween<Color> t, Color clr, bool setImmediately, bool isRelative) =>
        t.From(clr, setImmediately, isRelative);

    /// <summary>
    /// Moves the transform through <paramref name="path"/> at constant speed along straight segments in full 3D;
    /// <paramref name="waypointChangeCB"/> is told each waypoint index reached (0 is where it started).
    /// </summary>
    public static PathTween DoPathLinear(this Transform trans, Vector3[] path, float duration, int resolution, Action<int>? waypointChangeCB)
    {
        PathTween tween = LinearPath(trans, path, duration, resolution);
        if (waypointChangeCB is not null)
        {
            tween.OnWaypointChange(waypointChangeCB);
        }
        return tween;
    }

    /// <summary>
    /// The same path; at each waypoint reached the transform turns about Y, within 0.1 s, to face the next point
    /// (waypoint i heads for <c>path[i]</c>, the start being waypoint 0).
    /// </summary>
    public static PathTween DoPathLinearWithFlipX(this Transform trans, Vector3[] path, float duration, int resolution)
    {
        PathTween tween = LinearPath(trans, path, duration, resolution);
        Vector3[] points = [.. path];
        tween.OnWaypointChange(i => TurnTowardsWaypoint(trans, points, i));
        return tween;
    }

    /// <summary>The look-at tween started for a reported waypoint index, or null past the last point.</summary>
    internal static LookAtTween? TurnTowardsWaypoint(Transform trans, Vector3[] path, int index) =>
        index >= 0 && index < path.Length ? trans.TweenLookAt(path[index], TurnSeconds, AxisConstraint.Y) : null;

    private static PathTween LinearPath(Transform trans, Vector3[] path, float duration, int resolution)
    {
        ArgumentNullException.ThrowIfNull(trans);
        ArgumentNullException.ThrowIfNull(path);
        PathTween tween = trans.TweenPath(path, duration, PathType.Linear, PathMode.Full3D, resolution);
        tween.SetEase(Ease.Linear);
        return tween;
    }
}
