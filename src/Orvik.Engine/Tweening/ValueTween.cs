namespace Orvik.Engine.Tweening;

/// <summary>A tween that reads a value once when it starts and writes the value between it and an end value each frame.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private Action<T>? _setter;
    private readonly TweenOps<T> _ops;
    private T _start = default!;
    private T _end;
    private bool _hasFrom;
    private bool _fromRelative;
    private T _from = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, TweenOps<T> ops) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _ops = ops;
        _end = endValue;
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>
    /// Runs from <paramref name="value"/> (added to the current value when <paramref name="isRelative"/>) to the end
    /// value; with <paramref name="setImmediately"/> the start value is shown at once, not when the tween starts.
    /// </summary>
    public ValueTween<T> From(T value, bool setImmediately = true, bool isRelative = false)
    {
        _hasFrom = true;
        _fromRelative = isRelative;
        _from = value;
        if (setImmediately)
        {
            _start = isRelative ? _ops.Add(_getter(), value) : value;
            _setter?.Invoke(_start);
            _hasFrom = false;
            _fromSet = true;
        }
        return this;
    }

    private bool _fromSet;

    /// <summary>A new end value; a running tween goes on from where it is.</summary>
    public ValueTween<T> ChangeEndValue(T endValue)
    {
        _end = endValue;
        return this;
    }

    protected override void Begin()
    {
        if (_fromSet)
        {
            return;
        }
        _start = _hasFrom ? (_fromRelative ? _ops.Add(_getter(), _from) : _from) : _getter();
    }

    protected override void Apply(float eased, int loop)
    {
        if (LoopType != LoopType.Incremental || loop == 0)
        {
            _setter?.Invoke(_ops.Lerp(_start, _end, eased));
            return;
        }
        // Each loop starts where the last ended; the bases move on one loop at a time as the tween runs.
        if (loop < _baseLoop)
        {
            _baseLoop = 0;
            _baseStart = _start;
            _baseEnd = _end;
        }
        var change = _ops.Subtract(_end, _start);
        while (_baseLoop < loop)
        {
            _baseStart = _ops.Add(_baseStart, change);
            _baseEnd = _ops.Add(_baseEnd, change);
            _baseLoop++;
        }
        _setter?.Invoke(_ops.Lerp(_baseStart, _baseEnd, eased));
    }

    private int _baseLoop = int.MaxValue;
    private T _baseStart = default!;
    private T _baseEnd = default!;

    protected override void ClearOwnCallbacks() => _setter = null;
}
