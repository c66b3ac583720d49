/*
 * Holds the tweens the engine runs and moves each one on by the frame's time. Callbacks may add,
 * remove or kill tweens while Update walks the list, so Add only appends, Remove and Kill only
 * change flags, and Compact drops the dead entries after the walk. The InRunner flag on each tween
 * tells whether it belongs here without a search.
 */
namespace Orvik.Engine.Tweening;

/// <summary>The engine's running tweens, advanced once a frame after the frame tasks; nothing is allocated per frame.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = [];
    private bool _updating;

    /// <summary>Running tweens (paused ones included).</summary>
    public int Count => _tweens.Count;

    internal void Add(Tween tween)
    {
        if (!tween.InRunner)
        {
            tween.InRunner = true;
            _tweens.Add(tween);
        }
    }

    internal void Remove(Tween tween)
    {
        if (tween.InRunner)
        {
            tween.InRunner = false;
            // Taking an entry out during Update would shift the later ones and skip one, so it
            // stays, unflagged, until Compact.
            if (!_updating)
            {
                _tweens.Remove(tween);
            }
        }
    }

    /// <summary>Advances every tween; added ones start next frame, finished and killed ones are dropped in order.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        _updating = true;
        // Tweens that callbacks add land past this count and so wait for the next frame.
        int count = _tweens.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!tween.InRunner)
                {
                    continue;
                }
                if (tween.Target is EngineObject target && !EngineObject.Exists(target))
                {
                    if (!tween.WarnedDestroyed)
                    {
                        tween.WarnedDestroyed = true;
                        Log.Warning($"A tween of '{target.Name}' was killed: its target was destroyed.");
                    }
                    // Killed without completing, so no last value is written to the destroyed
                    // target.
                    tween.Kill();
                    continue;
                }
                tween.Advance(unscaledDelta, scaledDelta);
            }
        }
        finally
        {
            // Cleared first, because Compact returns at once while it is set.
            _updating = false;
            Compact();
        }
    }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        int killed = 0;
        // By index, because completion and OnKill callbacks may add tweens, which would break a
        // foreach.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.InRunner && tween.IsActive && Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        Compact();
        return killed;
    }

    /// <summary>Kills every tween (their callbacks are dropped unrun).</summary>
    public void Clear()
    {
        foreach (var tween in _tweens)
        {
            tween.InRunner = false;
            tween.IsActive = false;
            tween.ClearCallbacks();
        }
        _tweens.Clear();
    }

    /// <summary>
    /// Paused tweens count; ones killed or removed during the current Update do not, though still
    /// listed.
    /// </summary>
    public int CountOf(object target)
    {
        int n = 0;
        foreach (var tween in _tweens)
        {
            if (tween.InRunner && tween.IsActive && Equals(tween.Target, target))
            {
                n++;
            }
        }
        return n;
    }

    private void Compact()
    {
        if (_updating)
        {
            return;
        }
        // Survivors move down in order: with A, a finished B, and C, C goes to slot 1 and the last
        // slot is cut. Clearing B's flag lets Restart add it again.
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.InRunner && t.IsActive && !t.IsComplete)
            {
                _tweens[w++] = t;
            }
            else
            {
                t.InRunner = false;
            }
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
