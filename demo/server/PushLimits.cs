namespace Orvik.DemoServer;

/// <summary>Sizes the push endpoint and its clients agree on.</summary>
public static class PushLimits
{
    /// <summary>Largest data payload of one message, measured as its JSON object text (256 KiB).</summary>
    public const int MaxDataBytes = 256 * 1024;

    /// <summary>Largest WebSocket message either side accepts: a data payload plus its envelope.</summary>
    public const int MaxFrameBytes = MaxDataBytes + 16 * 1024;
}
