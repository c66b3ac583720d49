using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Orvik;

/// <summary>
/// The named samples of the frame in progress, summed by name in order of first opening, and those of the frame
/// closed last. Steady state allocates nothing: names are cached and both lists are reused.
/// </summary>
internal sealed class ProfilerFrame
{
    private readonly List<(string Name, long Start)> _open = [];
    private readonly List<(string Name, long Ticks, int Calls)> _current = [];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<ProfilerSample> _last = [];

    public IReadOnlyList<ProfilerSample> Last => _last;

    public int OpenCount => _open.Count;

    public void Begin(string name)
    {
        // Listed by first opening, so an enclosing sample comes before the ones inside it.
        Slot(name);
        _open.Add((name, Stopwatch.GetTimestamp()));
    }

    public void End()
    {
        if (_open.Count == 0)
            return;
        var (name, start) = _open[^1];
        _open.RemoveAt(_open.Count - 1);
        var ticks = Stopwatch.GetTimestamp() - start;
        var slot = Slot(name);
        ref var entry = ref CollectionsMarshal.AsSpan(_current)[slot];
        entry.Ticks += ticks;
        entry.Calls++;
    }

    private int Slot(string name)
    {
        if (!_index.TryGetValue(name, out var i))
        {
            i = _current.Count;
            _index[name] = i;
            _current.Add((name, 0, 0));
        }
        return i;
    }

    /// <summary>Closes the frame: its sums become <see cref="Last"/>. Samples still open count in the next frame.</summary>
    public IReadOnlyList<ProfilerSample> EndFrame()
    {
        _last.Clear();
        foreach (var (name, ticks, calls) in _current)
        {
            if (calls > 0)
                _last.Add(new ProfilerSample(name, ticks * 1000.0 / Stopwatch.Frequency, calls));
        }
        _current.Clear();
        _index.Clear();
        return _last;
    }

    public void Clear()
    {
        _open.Clear();
        _current.Clear();
        _index.Clear();
        _last.Clear();
    }
}
