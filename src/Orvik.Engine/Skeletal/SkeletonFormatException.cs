namespace Orvik.Engine.Skeletal;

/// <summary>A skeleton or atlas file that cannot be read; the message names the file and the place.</summary>
public sealed class SkeletonFormatException(string message) : Exception(message);
