using System.Text.Json;

namespace Orvik.DemoServer;

/// <summary>
/// The events the attribution endpoint accepted, each once: a client that resends an event (it could not know the
/// first send arrived) is answered as before and counted once.
/// </summary>
public sealed class AttributionLedger
{
    /// <summary>Events kept; beyond this the oldest go (their ids are still remembered as seen).</summary>
    public const int MaxEvents = 10_000;

    private readonly Lock _gate = new();
    private readonly Queue<AttributionRecord> _events = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public int Count
    {
        get
        {
            lock (_gate)
                return _events.Count;
        }
    }

    /// <summary>Records the event; false when its id was recorded before.</summary>
    public bool Add(AttributionRecord record)
    {
        lock (_gate)
        {
            if (!_seen.Add(record.EventId))
                return false;
            _events.Enqueue(record);
            if (_events.Count > MaxEvents)
                _events.Dequeue();
            return true;
        }
    }

    public AttributionRecord[] Snapshot()
    {
        lock (_gate)
            return [.. _events];
    }
}

/// <summary>One accepted event as the client sent it.</summary>
public sealed record AttributionRecord(
    string EventId, string AppToken, string EventToken, string DeviceId, string CreatedAt,
    IReadOnlyDictionary<string, string> CallbackParams)
{
    public static Dictionary<string, string>? ParseParams(string? json)
    {
        if (string.IsNullOrEmpty(json))
            return new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    return null;
                map[p.Name] = p.Value.GetString()!;
            }
            return map;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
