namespace Orvik.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one time line: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it with the last appended one, <see cref="Insert"/> at a time, and
/// <see cref="AppendInterval"/> leaves a gap. The sequence runs its parts itself; they are not run on their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween? Tween, Action? Callback)> _items = [];
    private float _lastStart;
    private float _end;

    public Sequence() : base(0) => SetEase(Ease.Linear);

    public int Count => _items.Count;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastStart = _end;
        return Place(_end, tween);
    }

    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        return Place(_lastStart, tween);
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        Adopt(tween);
        return Place(Math.Max(0, atPosition), tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0)
        {
            _end += seconds;
            Duration = Math.Max(Duration, _end);
        }
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add((_end, null, callback));
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add((Math.Max(0, atPosition), null, callback));
        return this;
    }

    private Sequence Place(float start, Tween tween)
    {
        _items.Add((start, tween, null));
        float total = tween.TotalDuration;
        if (float.IsFinite(total))
        {
            _end = Math.Max(_end, start + total);
        }
        Duration = Math.Max(Duration, _end);
        return this;
    }

    private static void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        // The sequence runs it from now on.
        Tweens.Runner?.Remove(tween);
    }

    private float _lastTime = -1;

    protected override void Apply(float eased, int loop)
    {
        float time = eased * Duration;
        if (loop > 0 && time < _lastTime)
        {
            _lastTime = -1;
        }
        for (int i = 0; i < _items.Count; i++)
        {
            var (start, tween, callback) = _items[i];
            if (tween is not null)
            {
                if (time >= start || tween.Position > 0)
                {
                    tween.Goto(time - start);
                }
            }
            else if (callback is not null && start <= time && start > _lastTime)
            {
                Invoke(callback, "sequence");
            }
            if (!IsActive)
            {
                return;
            }
        }
        _lastTime = time;
    }

    protected override void ClearOwnCallbacks()
    {
        foreach (var (_, tween, _) in _items)
        {
            tween?.Kill();
        }
        _items.Clear();
    }
}
