using Orvik.Engine;

namespace Orvik;

/// <summary>The attribution service's component on the "Adjust" scene object: it starts the service and tracks events.</summary>
internal sealed class AttributionAgent : Behaviour
{
    public IAttributionService? Service { get; private set; }

    public bool Started { get; private set; }

    public void Launch(IAttributionService service, AttributionConfig config)
    {
        Service = service;
        service.Start(config);
        Started = true;
    }

    public void Track(AttributionEvent attributionEvent)
    {
        if (Started)
            Service!.TrackEvent(attributionEvent);
    }
}
