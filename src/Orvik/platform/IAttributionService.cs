namespace Orvik;

/// <summary>The install attribution and event analytics service.</summary>
public interface IAttributionService
{
    /// <summary>Starts the service with the game's configuration; events tracked before are dropped.</summary>
    void Start(AttributionConfig config);

    /// <summary>Sends the event, now or later, at most once; never blocks the caller on the network.</summary>
    void TrackEvent(AttributionEvent attributionEvent);
}
