namespace Orvik.Engine.Tweening;

/// <summary>
/// A change of a value over time, run by the engine every frame after the frame tasks. Settings chain
/// (<c>tween.SetEase(Ease.OutCubic).SetDelay(0.2f).OnComplete(done)</c>) and apply before it starts. Its time runs
/// from 0 to <see cref="Delay"/> + <see cref="Duration"/> × loops; <see cref="Goto"/> puts it at any point of that.
/// A tween whose target is a destroyed engine object is killed with a warning.
/// </summary>
public abstract class Tween
{
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private float _position;
    private bool _started;
    private bool _paused;

    protected Tween(float duration) => Duration = float.IsFinite(duration) && duration > 0 ? duration : 0;

    /// <summary>What the tween changes, for <see cref="Tweens.Kill(object, bool)"/>; set by the shortcuts.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds one loop takes.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Loops to run; −1 runs until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public bool IsIndependentUpdate { get; private set; }

    /// <summary>False once killed (or completed and dropped).</summary>
    public bool IsActive { get; internal set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsPlaying => IsActive && !_paused && !IsComplete;

    /// <summary>Time since the tween started running, delay included.</summary>
    public float Position => _position;

    /// <summary>The whole run: delay plus every loop (infinite for endless loops).</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>The loop being run, from 0.</summary>
    public int CompletedLoops { get; private set; }

    internal bool InRunner { get; set; }

    internal bool WarnedDestroyed { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return this;
    }

    /// <summary><paramref name="loops"/> of −1 loops forever; 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>With true the tween ignores the time scale (pause menus, UI).</summary>
    public Tween SetUpdate(bool independentUpdate)
    {
        IsIndependentUpdate = independentUpdate;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween OnStart(Action? action)
    {
        _onStart = action;
        return this;
    }

    public Tween OnUpdate(Action? action)
    {
        _onUpdate = action;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    public Tween OnKill(Action? action)
    {
        _onKill = action;
        return this;
    }

    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    public Tween Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>Back to the start (delay included) and playing.</summary>
    public Tween Restart()
    {
        _paused = false;
        IsComplete = false;
        CompletedLoops = 0;
        _started = false;
        _position = 0;
        if (IsActive && !InRunner)
        {
            Tweens.Runner?.Add(this);
        }
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end (endless loops stay where they are).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete && Loops >= 0)
        {
            Goto(TotalDuration);
        }
        IsActive = false;
        var onKill = _onKill;
        ClearCallbacks();
        Invoke(onKill, "OnKill");
    }

    /// <summary>Jumps to the end, running the completion callback.</summary>
    public void Complete()
    {
        if (IsActive && Loops >= 0)
        {
            Goto(TotalDuration);
        }
    }

    /// <summary>Puts the tween at <paramref name="position"/> seconds of its run (delay included).</summary>
    public void Goto(float position)
    {
        if (!IsActive || !float.IsFinite(position))
        {
            return;
        }
        _position = Math.Max(0, position);
        if (_position < Delay && !_started)
        {
            return;
        }
        if (!_started)
        {
            _started = true;
            Begin();
            Invoke(_onStart, "OnStart");
            if (!IsActive)
            {
                return;
            }
        }
        float local = Math.Max(0, _position - Delay);
        int loop;
        float t;
        bool finished = false;
        if (Duration <= 0)
        {
            loop = Math.Max(0, (Loops < 0 ? 1 : Loops) - 1);
            t = 1;
            finished = Loops >= 0;
        }
        else
        {
            loop = (int)Math.Min(int.MaxValue - 1, MathF.Floor(local / Duration));
            t = (local - loop * Duration) / Duration;
            if (Loops >= 0 && loop >= Loops)
            {
                loop = Loops - 1;
                t = 1;
                finished = true;
            }
        }
        CompletedLoops = loop;
        bool reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Apply(Easing.Evaluate(Ease, reversed ? 1 - t : t), loop);
        Invoke(_onUpdate, "OnUpdate");
        if (finished && !IsComplete && IsActive)
        {
            IsComplete = true;
            Invoke(_onComplete, "OnComplete");
        }
    }

    /// <summary>Takes the start values, the first time the tween runs after its delay.</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Shows the tween at eased progress <paramref name="eased"/> of loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, int loop);

    internal void Advance(float unscaledDelta, float scaledDelta)
    {
        if (!IsActive || _paused || IsComplete)
        {
            return;
        }
        Goto(_position + (IsIndependentUpdate ? unscaledDelta : scaledDelta));
    }

    internal void ClearCallbacks()
    {
        _onStart = _onUpdate = _onComplete = _onKill = null;
        ClearOwnCallbacks();
    }

    /// <summary>Drops callbacks a derived tween keeps (waypoint changes).</summary>
    protected virtual void ClearOwnCallbacks()
    {
    }

    /// <summary>Runs a callback; one that throws is logged and kills the tween, so one bad script never stops the others.</summary>
    protected void Invoke(Action? action, string what)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Fail(what, e);
        }
    }

    /// <summary>The same for a callback with an argument.</summary>
    protected void Invoke<TArg>(Action<TArg>? action, TArg arg, string what)
    {
        try
        {
            action?.Invoke(arg);
        }
        catch (Exception e)
        {
            Fail(what, e);
        }
    }

    private void Fail(string what, Exception e)
    {
        Log.Error($"Failed to run the {what} callback of a tween{TargetText}: {e.Message}");
        if (IsActive)
        {
            IsActive = false;
            ClearCallbacks();
        }
    }

    internal string TargetText => Target is EngineObject o ? $" of '{o.Name}'" : "";
}
