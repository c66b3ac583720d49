namespace Orvik;

/// <summary>Logging levels of the attribution service, most detailed first; <see cref="Suppress"/> silences it.</summary>
public enum AttributionLogLevel
{
    Verbose = 1,
    Debug = 2,
    Info = 3,
    Warn = 4,
    Error = 5,
    Assert = 6,
    Suppress = 7,
}
