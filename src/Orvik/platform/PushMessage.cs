namespace Orvik;

/// <summary>A data message: who sent it and its payload of text pairs.</summary>
public sealed record PushMessage(string From, IReadOnlyDictionary<string, string> Data);
