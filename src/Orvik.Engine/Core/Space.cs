namespace Orvik.Engine;

/// <summary>The coordinate space of a transform operation.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
