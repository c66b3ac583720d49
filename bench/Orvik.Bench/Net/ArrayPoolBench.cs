/*
 * Rents a buffer, writes its first byte and returns it, in a loop that is identical for both
 * pools. Run executes that loop on the requested number of threads.
 */
using BenchmarkDotNet.Attributes;

namespace Orvik.Bench.Net;

/// <summary>Rent and return of the framework's pool beside the runtime's shared pool.</summary>
[MemoryDiagnoser]
public class ArrayPoolBench
{
    private const int Ops = 1000;

    [Params(64, 4096, 65536)]
    public int Size { get; set; }

    [Params(1, 2, 8)]
    public int Threads { get; set; }

    [Benchmark(Baseline = true, OperationsPerInvoke = Ops)]
    public void RuntimeShared() => Run(static size =>
    {
        var pool = System.Buffers.ArrayPool<byte>.Shared;
        for (var i = 0; i < Ops; i++)
        {
            var a = pool.Rent(size);
            a[0] = 1;
            pool.Return(a);
        }
    });

    [Benchmark(OperationsPerInvoke = Ops)]
    public void OrvikShared() => Run(static size =>
    {
        // The unqualified name picks the framework's pool, whereas the other benchmark spells out
        // System.Buffers.
        var pool = ArrayPool<byte>.Shared;
        for (var i = 0; i < Ops; i++)
        {
            var a = pool.Rent(size);
            a[0] = 1;
            pool.Return(a);
        }
    });

    private void Run(Action<int> body)
    {
        // A single thread bypasses Parallel.For, so its overhead stays out of that row.
        if (Threads == 1)
        {
            body(Size);
            return;
        }
        var size = Size;
        // Each index runs the full loop, so 8 threads make 8,000 rents while the time is divided
        // by 1,000.
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, _ => body(size));
    }
}
