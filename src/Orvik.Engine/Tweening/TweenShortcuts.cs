/*
 * Turns properties of transforms, UI rects, graphics and sprite renderers into tweens. The
 * property shortcuts wrap a getter and a setter in closures and pass them to Tweens.To, which puts
 * the tween in the current engine's runner and throws when there is no engine. Target then tags it
 * with its object, by which the runner finds it to kill it. The start value is read when the tween
 * begins, after any delay, not when the shortcut is called.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tweening;

/// <summary>Tweens of the usual properties, each with its object as the target (Lua calls them as its methods).</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Two position tweens on one transform both write each frame, and the one added later wins.
    /// </summary>
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 endValue, float duration) =>
        Target(Tweens.To(() => transform.Position, v => transform.Position = v, endValue, duration), transform);

    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 endValue, float duration) =>
        Target(Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration), transform);

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Target(Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration), transform);

    /// <summary>
    /// Uniform scale: 2 becomes (2, 2, 2).
    /// </summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        TweenScale(transform, new Vector3(endValue), duration);

    /// <summary>To the Euler angles (degrees), the shortest way.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Vector3 endEuler, float duration) =>
        Target(Tweens.To(() => transform.Rotation, v => transform.Rotation = v, Mathf.Euler(endEuler), duration), transform);

    /// <summary>
    /// The angles become one quaternion and Slerp takes the shorter arc: from no rotation, 270
    /// degrees about one axis turns 90 the other way, and 360 does not turn.
    /// </summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Vector3 endEuler, float duration) =>
        Target(Tweens.To(() => transform.LocalRotation, v => transform.LocalRotation = v, Mathf.Euler(endEuler), duration), transform);

    public static LookAtTween TweenLookAt(this Transform transform, Vector3 towards, float duration,
        AxisConstraint axisConstraint = AxisConstraint.None, Vector3? up = null) =>
        Tweens.Run(new LookAtTween(transform, towards, duration, axisConstraint, up));

    /// <summary>Through the waypoints (world positions) at constant speed; the start position counts as waypoint 0.</summary>
    public static PathTween TweenPath(this Transform transform, Vector3[] path, float duration, PathType pathType = PathType.Linear,
        PathMode pathMode = PathMode.Full3D, int resolution = 10)
    {
        var tween = new PathTween(() => transform.Position, v => transform.Position = v, path, duration, pathType, pathMode, resolution);
        // Tweens.To does not make path tweens, so the target is set here, before Run hands the
        // tween to the runner.
        tween.SetTarget(transform);
        return Tweens.Run(tween);
    }

    /// <summary>
    /// The rect is itself the object's transform, so killing by it also ends position and scale
    /// tweens on it.
    /// </summary>
    public static ValueTween<Vector2> TweenAnchorPos(this UIRect rect, Vector2 endValue, float duration) =>
        Target(Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration), rect);

    /// <summary>
    /// The target is the graphic, not its transform, so killing the transform's tweens leaves this
    /// one running.
    /// </summary>
    public static ValueTween<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Target(Tweens.To(() => graphic.Color, v => graphic.Color = v, endValue, duration), graphic);

    /// <summary>
    /// Only alpha is tweened; the colour is read again at each write, so red, green and blue
    /// changes made meanwhile are kept.
    /// </summary>
    public static ValueTween<float> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Target(Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, endAlpha, duration), graphic);

    public static ValueTween<Color> TweenColor(this SpriteRenderer renderer, Color endValue, float duration) =>
        Target(Tweens.To(() => renderer.Color, v => renderer.Color = v, endValue, duration), renderer);

    /// <summary>
    /// As with graphics, fading from alpha 0.8 to 0 writes 0.4 at eased progress 0.5 and leaves the
    /// other channels alone.
    /// </summary>
    public static ValueTween<float> TweenFade(this SpriteRenderer renderer, float endAlpha, float duration) =>
        Target(Tweens.To(() => renderer.Color.A, a => renderer.Color = renderer.Color with { A = a }, endAlpha, duration), renderer);

    /// <summary>Kills the object's tweens, completing them first when asked; returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false) => Tweens.Kill(component, complete);

    /// <summary>
    /// Generic because SetTarget returns a plain Tween, which would cost callers From and
    /// ChangeEndValue in a chain.
    /// </summary>
    private static T Target<T>(T tween, object target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }
}
