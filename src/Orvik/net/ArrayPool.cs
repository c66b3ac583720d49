namespace Orvik;

/// <summary>
/// Process-wide pool of power-of-two arrays (8 to 1,048,576 elements) with one spin lock per bucket, shared by
/// the main thread and socket worker threads. Renters use their requested length, never the array's length.
/// A bucket keeps at least 51 free arrays, and as many as fill 4 Mi elements up to 4,096 arrays, so a frame's
/// worth of small messages (thousands in flight) is served without allocating.
/// </summary>
public sealed class ArrayPool<T>
{
    public const int DefaultMaxNumberOfArraysPerBucket = 50;

    private const int BucketCount = 18;

    private const int BucketElements = 4 << 20;

    private const int MostFreeArrays = 4096;

    public static readonly T[] EmptyArray = [];

    public static readonly ArrayPool<T> Shared = new();

    private readonly MinimumQueue<T[]>[] _buckets;
    private readonly SpinLock[] _locks;
    private static readonly int[] _keep = Enumerable.Range(0, BucketCount).Select(i => KeptArrays(8 << i)).ToArray();

    private ArrayPool()
    {
        _buckets = new MinimumQueue<T[]>[BucketCount];
        _locks = new SpinLock[BucketCount];
        for (var i = 0; i < BucketCount; i++)
        {
            _buckets[i] = new MinimumQueue<T[]>(4);
            _locks[i] = new SpinLock(enableThreadOwnerTracking: false);
        }
    }

    /// <summary>The smallest power of two ≥ <paramref name="size"/>, but at least 8.</summary>
    public static int CalculateSize(int size)
    {
        size--;
        size |= size >> 1;
        size |= size >> 2;
        size |= size >> 4;
        size |= size >> 8;
        size |= size >> 16;
        size++;
        return size > 8 ? size : 8;
    }

    /// <summary>How many free arrays of the pooled <paramref name="length"/> a bucket keeps.</summary>
    public static int KeptArrays(int length) =>
        Math.Clamp(BucketElements / Math.Max(length, 1), DefaultMaxNumberOfArraysPerBucket + 1, MostFreeArrays);

    /// <summary>The bucket of an exact pooled length (2^3 … 2^20), or −1.</summary>
    public static int GetQueueIndex(int size)
    {
        if (size < 8 || size > 1 << 20 || (size & (size - 1)) != 0)
            return -1;
        return System.Numerics.BitOperations.Log2((uint)size) - 3;
    }

    public T[] Rent(int minimumLength)
    {
        if (minimumLength < 0)
            throw new ArgumentOutOfRangeException(nameof(minimumLength));
        if (minimumLength == 0)
            return EmptyArray;

        var size = CalculateSize(minimumLength);
        // Above 2^30 the rounding wraps past int; handing out a shorter array than asked would be silent corruption.
        if (size < minimumLength)
            throw new ArgumentOutOfRangeException(nameof(minimumLength), minimumLength, "Failed to rent an array: the length is beyond the largest power of two an array can have.");
        var index = GetQueueIndex(size);
        if (index != -1)
        {
            T[]? array = null;
            var lockTaken = false;
            try
            {
                _locks[index].Enter(ref lockTaken);
                var queue = _buckets[index];
                if (queue.Count != 0)
                    array = queue.Dequeue();
            }
            finally
            {
                if (lockTaken)
                    _locks[index].Exit(useMemoryBarrier: false);
            }
            if (array != null)
                return array;
        }
        return new T[size];
    }

    public void Return(T[] array, bool clearArray = false)
    {
        if (array == null || array.Length == 0)
            return;
        var index = GetQueueIndex(array.Length);
        if (index == -1)
            return;
        if (clearArray)
            Array.Clear(array);

        var lockTaken = false;
        try
        {
            _locks[index].Enter(ref lockTaken);
            var queue = _buckets[index];
            if (queue.Count < _keep[index])
                queue.Enqueue(array);
        }
        finally
        {
            if (lockTaken)
                _locks[index].Exit(useMemoryBarrier: false);
        }
    }

    /// <summary>Free arrays held in the bucket of an exact pooled length (diagnostics and tests).</summary>
    internal int FreeCount(int length)
    {
        var index = GetQueueIndex(length);
        if (index == -1)
            return 0;
        var lockTaken = false;
        try
        {
            _locks[index].Enter(ref lockTaken);
            return _buckets[index].Count;
        }
        finally
        {
            if (lockTaken)
                _locks[index].Exit(useMemoryBarrier: false);
        }
    }

    /// <summary>Empties every bucket; the one reset of process-wide state for tests.</summary>
    internal void ResetForTests()
    {
        for (var i = 0; i < BucketCount; i++)
        {
            var lockTaken = false;
            try
            {
                _locks[i].Enter(ref lockTaken);
                _buckets[i] = new MinimumQueue<T[]>(4);
            }
            finally
            {
                if (lockTaken)
                    _locks[i].Exit(useMemoryBarrier: false);
            }
        }
    }
}
