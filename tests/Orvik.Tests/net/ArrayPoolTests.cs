/*
 * Tests a power-of-two array pool and a growing ring queue. The pool is static, so its state
 * outlives a test; xUnit builds a new instance for each case, and the constructor resets the pool
 * before the case runs. Sharing the ProcessWideState collection keeps these tests from running
 * beside other classes in it. The pool tests cover size rounding, the bucket index for a length,
 * how many arrays a bucket keeps, and reuse order. The queue tests need no shared state and build
 * their own queue.
 */
namespace Orvik.Tests.Net;

[Collection(ProcessWideState.Name)]
public class ArrayPoolTests
{
    // A private element type keeps these tests apart from the byte pool the sessions share.
    private readonly record struct Cell(int Value);

    private static readonly ArrayPool<Cell> Pool = ArrayPool<Cell>.Shared;

    public ArrayPoolTests() => Pool.ResetForTests();

    [Theory]
    [InlineData(1, 8)]
    [InlineData(8, 8)]
    [InlineData(9, 16)]
    [InlineData(65, 128)]
    [InlineData(1000, 1024)]
    [InlineData(1 << 20, 1 << 20)]
    [InlineData((1 << 20) + 1, 1 << 21)]
    public void Rent_RoundsUpToPowerOfTwoAtLeastEight(int request, int length)
    {
        // The request is rounded up to the next power of two with a floor of 8, so 9 gives 16 and
        // 1000 gives 1024. Rent and CalculateSize must agree.
        Assert.Equal(length, Pool.Rent(request).Length);
        Assert.Equal(length, ArrayPool<Cell>.CalculateSize(request));
    }

    /// <summary>
    /// The index is the base-two logarithm less 3: 8 is 2^3 and gives 0, and 2^20 gives 17. The
    /// three -1 cases are a length below the minimum, one that is not a power of two, and one above
    /// the largest pooled length.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(16, 1)]
    [InlineData(1 << 20, 17)]
    [InlineData(4, -1)]
    [InlineData(100, -1)]
    [InlineData(1 << 21, -1)]
    public void GetQueueIndex_MapsExactPooledLengths(int size, int index) => Assert.Equal(index, ArrayPool<Cell>.GetQueueIndex(size));

    [Fact]
    public void RentZero_IsTheSharedEmptyArray_AndReturningItIsIgnored()
    {
        Assert.Same(ArrayPool<Cell>.EmptyArray, Pool.Rent(0));
        Pool.Return(ArrayPool<Cell>.EmptyArray);
        Assert.Same(ArrayPool<Cell>.EmptyArray, Pool.Rent(0));
        Assert.Throws<ArgumentOutOfRangeException>("minimumLength", () => Pool.Rent(-1));
    }

    /// <summary>
    /// 2^30 is the largest power of two an int can hold. Rounding up anything larger would need
    /// 2^31, which overflows, so the request has to throw.
    /// </summary>
    [Theory]
    [InlineData((1 << 30) + 1)]
    [InlineData(int.MaxValue)]
    public void Rent_BeyondTheLargestPowerOfTwo_FailsInsteadOfHandingOutAShortArray(int request) =>
        Assert.Throws<ArgumentOutOfRangeException>("minimumLength", () => Pool.Rent(request));

    [Fact]
    public void Return_ReusesFirstInFirstOut_AndKeepsContentUnlessCleared()
    {
        var a = Pool.Rent(100);
        var b = Pool.Rent(100);
        a[0] = new Cell(7);
        // Requests of 100, 128 and 65 round to 128 and meet in one bucket. Since a goes back first
        // it must come out first, still holding its 7 because it was returned without clearing.
        Pool.Return(a);
        Pool.Return(b, clearArray: true);
        Assert.Same(a, Pool.Rent(128));
        Assert.Equal(7, a[0].Value);
        Assert.Same(b, Pool.Rent(65));
    }

    /// <summary>
    /// The expected counts fit 2^22 elements divided by the length, held between 51 and 4096.
    /// Length 65536 gives 64; length 131072 would give 32, so the floor of 51 applies; length 8
    /// would give 524288, so the cap of 4096 applies.
    /// </summary>
    [Theory]
    [InlineData(8, 4096)]
    [InlineData(1024, 4096)]
    [InlineData(4096, 1024)]
    [InlineData(65536, 64)]
    [InlineData(131072, 51)]
    [InlineData(1 << 20, 51)]
    public void Bucket_KeepsAtLeastFiftyOneArrays_AndUpToAFewMegaElements(int length, int kept) =>
        Assert.Equal(kept, ArrayPool<Cell>.KeptArrays(length));

    [Fact]
    public void Bucket_DropsReturnsBeyondWhatItKeeps()
    {
        var kept = ArrayPool<Cell>.KeptArrays(32);
        // The loop makes one return more than the bucket keeps, so exactly one array must be
        // dropped.
        for (var i = 0; i <= kept; i++)
            Pool.Return(new Cell[32]);
        Assert.Equal(kept, Pool.FreeCount(32));
    }

    [Fact]
    public void Return_DropsForeignAndOversizeLengths()
    {
        // 100 is not a pooled length, so the array is refused before clearing: the 3 survives
        // although clearArray is true.
        var odd = new Cell[100];
        odd[0] = new Cell(3);
        Pool.Return(odd, clearArray: true);
        Assert.Equal(3, odd[0].Value);
        // This request rounds to 2^21, one step past the largest bucket, so a second rent must
        // give a new array. The 2^20 array below is the largest that does come back.
        var big = Pool.Rent((1 << 20) + 1);
        Pool.Return(big);
        Assert.NotSame(big, Pool.Rent((1 << 20) + 1));
        var max = Pool.Rent(1 << 20);
        Pool.Return(max);
        Assert.Same(max, Pool.Rent(1 << 20));
    }

    [Fact]
    public void ConcurrentRentAndReturn_NeverHandsOneArrayToTwoRenters()
    {
        var bytes = ArrayPool<byte>.Shared;
        var failures = 0;
        Parallel.For(0, 8, worker =>
        {
            for (var i = 0; i < 20_000; i++)
            {
                // Lengths run from 64 to 127, which round to 64 or 128, so eight workers compete
                // for just two buckets. Marks run from 1 to 8, and if two workers held the same
                // array, one would see the other's mark after the spin.
                var array = bytes.Rent(64 + (i & 63));
                var mark = (byte)(worker + 1);
                array[0] = mark;
                Thread.SpinWait(i & 7);
                if (array[0] != mark)
                    Interlocked.Increment(ref failures);
                bytes.Return(array);
            }
        });
        Assert.Equal(0, failures);
    }
}

public class MinimumQueueTests
{
    [Fact]
    public void GrowsFromZero_AndKeepsOrderAcrossWrapAndGrowth()
    {
        var queue = new MinimumQueue<int>(0);
        var next = 0;
        var expected = 0;
        // Interleave so the ring wraps before each growth.
        for (var round = 0; round < 6; round++)
        {
            // The rounds add 5, 8, 11, 14, 17 and 20 items and take 3 each, so 57 of 75 remain for
            // the final drain. Comparing against a running counter catches lost, repeated or
            // reordered items.
            for (var i = 0; i < 5 + round * 3; i++)
                queue.Enqueue(next++);
            for (var i = 0; i < 3; i++)
                Assert.Equal(expected++, queue.Dequeue());
        }
        while (queue.Count > 0)
            Assert.Equal(expected++, queue.Dequeue());
        Assert.Equal(next, expected);
    }

    [Fact]
    public void EmptyQueue_AndNegativeCapacity_Throw()
    {
        var queue = new MinimumQueue<string>(2);
        Assert.Equal("EmptyQueue", Assert.Throws<InvalidOperationException>(() => queue.Peek()).Message);
        Assert.Equal("EmptyQueue", Assert.Throws<InvalidOperationException>(() => queue.Dequeue()).Message);
        Assert.Throws<ArgumentOutOfRangeException>("capacity", () => new MinimumQueue<int>(-1));
        queue.Enqueue("a");
        Assert.Equal("a", queue.Peek());
        Assert.Equal(1, queue.Count);
    }
}
