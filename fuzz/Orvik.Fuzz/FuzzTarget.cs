namespace Orvik.Fuzz;

/// <summary>
/// One reader under test. <see cref="Run"/> feeds it one input and throws <see cref="ReaderFault"/> when the reader
/// fails with anything but its own error, or allocates more than <see cref="AllocationLimit"/> allows.
/// </summary>
public sealed class FuzzTarget(string name, string reader, Action<byte[]> read, Func<Exception, bool> isOwnError)
{
    /// <summary>Bytes a reader may allocate for one input: a fixed allowance plus a generous ratio to the input.</summary>
    public static long AllocationLimit(int inputLength) => 64L * 1024 * 1024 + 256L * inputLength;

    public string Name { get; } = name;

    /// <summary>The reader's entry point, as the docs name it.</summary>
    public string Reader { get; } = reader;

    public void Run(byte[] input)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            read(input);
        }
        catch (ReaderFault)
        {
            throw;
        }
        catch (Exception e) when (isOwnError(e))
        {
        }
        catch (Exception e)
        {
            throw new ReaderFault($"{Reader} failed outside its contract with {e.GetType().FullName}: {e.Message}", e);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated > AllocationLimit(input.Length))
        {
            throw new ReaderFault($"{Reader} allocated {allocated / (1024 * 1024)} MiB for an input of {input.Length} bytes");
        }
    }

    /// <summary>The error template every reader follows: "Failed to &lt;operation&gt; '&lt;subject&gt;': &lt;reason&gt;."</summary>
    public static bool FollowsTemplate(Exception e) => e.Message.StartsWith("Failed to ", StringComparison.Ordinal);
}
