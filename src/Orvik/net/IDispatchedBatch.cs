namespace Orvik;

/// <summary>
/// Work that the dispatcher runs in steps over as many drains as its budget needs: it stays at the head of the
/// queue, so everything queued after it still runs after it.
/// </summary>
internal interface IDispatchedBatch
{
    /// <summary>Runs steps, at least one, until done (true) or until <paramref name="deadline"/> has passed (false).</summary>
    bool Run(ref DrainDeadline deadline);
}
