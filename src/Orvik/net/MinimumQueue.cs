/*
 * Keeps items in an array used as a circle: they start at _head, run for _size slots and wrap past
 * the end, with _tail the next free slot. Equal indexes mean either empty or full, so _size alone
 * tells the two apart. Enqueue grows a full array before storing, which also lets a queue start at
 * capacity 0.
 */
namespace Orvik;

/// <summary>Small first-in-first-out ring buffer; not thread-safe.</summary>
public sealed class MinimumQueue<T>
{
    private const int MinimumGrow = 4;
    private const int GrowFactor = 200;

    private T[] _array;
    private int _head;
    private int _tail;
    private int _size;

    public MinimumQueue(int capacity)
    {
        if (capacity < 0)
            throw new ArgumentOutOfRangeException(nameof(capacity));
        _array = new T[capacity];
        _head = _tail = _size = 0;
    }

    public int Count => _size;

    public T Peek()
    {
        if (_size == 0)
            ThrowForEmptyQueue();
        return _array[_head];
    }

    public void Enqueue(T item)
    {
        if (_size == _array.Length)
            Grow();
        _array[_tail] = item;
        MoveNext(ref _tail);
        _size++;
    }

    public T Dequeue()
    {
        if (_size == 0)
            ThrowForEmptyQueue();
        var removed = _array[_head];
        // Clears the slot so the array does not keep a removed object alive.
        _array[_head] = default!;
        MoveNext(ref _head);
        _size--;
        return removed;
    }

    public void Grow()
    {
        // Doubles in long, as length times 200 could overflow an int; the minimum step takes 0 to
        // 4 and 3 to 7.
        var newCapacity = (int)((long)_array.Length * GrowFactor / 100);
        if (newCapacity < _array.Length + MinimumGrow)
            newCapacity = _array.Length + MinimumGrow;
        SetCapacity(newCapacity);
    }

    /// <summary>
    /// Unwraps the items to start at index 0. A capacity below Count makes a copy throw before any
    /// field changes.
    /// </summary>
    public void SetCapacity(int capacity)
    {
        var newArray = new T[capacity];
        if (_size > 0)
        {
            if (_head < _tail)
            {
                Array.Copy(_array, _head, newArray, 0, _size);
            }
            else
            {
                Array.Copy(_array, _head, newArray, 0, _array.Length - _head);
                Array.Copy(_array, 0, newArray, _array.Length - _head, _tail);
            }
        }
        _array = newArray;
        _head = 0;
        _tail = _size == capacity ? 0 : _size;
    }

    private void MoveNext(ref int index)
    {
        var next = index + 1;
        index = next == _array.Length ? 0 : next;
    }

    internal static void ThrowForEmptyQueue() => throw new InvalidOperationException("EmptyQueue");
}
