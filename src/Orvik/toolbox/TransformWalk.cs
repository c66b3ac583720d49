using System.Collections;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// A transform and all its descendants, breadth first: each step yields the front of a queue and then queues that
/// node's children in sibling order, so changes to the hierarchy during the walk are seen. Each
/// <see cref="GetEnumerator"/> starts a new walk. Public members throughout, so Lua can drive it too
/// (<c>local e = walk:GetEnumerator() while e:MoveNext() do ... e.Current ... end</c>).
/// </summary>
public sealed class TransformWalk(Transform root) : IEnumerable<Transform>
{
    public Enumerator GetEnumerator() => new(root);

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public sealed class Enumerator(Transform root) : IEnumerator<Transform>
    {
        private readonly Queue<Transform> _queue = new([root]);
        private Transform? _current;

        public Transform Current => _current ?? throw new InvalidOperationException("Failed to read the walk: it has not started or has ended.");

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_current is { } last)
            {
                for (int i = 0; i < last.ChildCount; i++)
                {
                    _queue.Enqueue(last.GetChild(i));
                }
            }
            if (_queue.Count == 0)
            {
                _current = null;
                return false;
            }
            _current = _queue.Dequeue();
            return true;
        }

        public void Reset() => throw new NotSupportedException("Failed to reset the walk: ask the sequence for a new one.");

        public void Dispose()
        {
        }
    }
}
