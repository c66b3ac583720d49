namespace Orvik.Engine;

/// <summary>
/// Behaviours that override one hook, in creation order. Destroyed entries are skipped while iterating and
/// swept out at the end of the frame, so removal never disturbs an iteration in progress.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour> _items = [];
    private int _dead;

    public int Count => _items.Count;

    public Behaviour this[int index] => _items[index];

    public void Add(Behaviour b) => _items.Add(b);

    public void MarkRemoved() => _dead++;

    public void Sweep()
    {
        if (_dead == 0)
        {
            return;
        }
        _items.RemoveAll(static b => b.IsDestroyed);
        _dead = 0;
    }

    public void Clear()
    {
        _items.Clear();
        _dead = 0;
    }
}
