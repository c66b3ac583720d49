using System.Numerics;

namespace Orvik.Engine.Tweening;

/// <summary>
/// Makes tweens on the current engine and finds them again. A tween made here runs from the next frame; tweens of
/// transforms, graphics and renderers come from <see cref="TweenShortcuts"/>.
/// </summary>
public static class Tweens
{
    /// <summary>The current engine's runner, null with no engine.</summary>
    public static TweenRunner? Runner => GameEngine.Current?.Tweens;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Run(new ValueTween<float>(getter, setter, endValue, duration, TweenOps.Float));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Run(new ValueTween<Vector2>(getter, setter, endValue, duration, TweenOps.Vector2));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Run(new ValueTween<Vector3>(getter, setter, endValue, duration, TweenOps.Vector3));

    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Run(new ValueTween<Vector4>(getter, setter, endValue, duration, TweenOps.Vector4));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Run(new ValueTween<Color>(getter, setter, endValue, duration, TweenOps.Color));

    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Run(new ValueTween<Quaternion>(getter, setter, endValue, duration, TweenOps.Rotation));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each frame.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        float value = from;
        return To(() => value, v =>
        {
            value = v;
            onValue(v);
        }, to, duration);
    }

    /// <summary>A tween that changes nothing: a timer with the tween callbacks.</summary>
    public static ValueTween<float> Delay(float seconds) => Float(0, 1, seconds, static _ => { });

    public static Sequence Sequence() => Run(new Sequence());

    /// <summary>Kills every tween whose target is <paramref name="target"/>, completing each first when asked; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => target is null ? 0 : Runner?.Kill(target, complete) ?? 0;

    public static void KillAll() => Runner?.Clear();

    public static bool IsTweening(object target) => target is not null && (Runner?.CountOf(target) ?? 0) > 0;

    public static int PlayingCount => Runner?.Count ?? 0;

    /// <summary>Starts a tween made elsewhere (a derived tween type).</summary>
    public static T Run<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        var runner = Runner ?? throw new InvalidOperationException("Failed to start a tween: there is no current engine.");
        runner.Add(tween);
        return tween;
    }
}
