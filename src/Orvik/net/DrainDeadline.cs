namespace Orvik;

/// <summary>When the current drain of the dispatcher must stop.</summary>
internal readonly struct DrainDeadline(Func<long> clock, long start, long budget)
{
    /// <summary>True once the drain has used its budget.</summary>
    public bool Passed => budget != long.MaxValue && clock() - start >= budget;
}
