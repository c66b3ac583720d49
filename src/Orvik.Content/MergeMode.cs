namespace Orvik.Content;

/// <summary>How the locations of several keys combine.</summary>
public enum MergeMode
{
    /// <summary>The locations of the first key that has any.</summary>
    UseFirst = 0,

    Union = 1,

    Intersection = 2,
}
