namespace Orvik;

/// <summary>Which point of its target a bullet hits.</summary>
public enum BulletHitPos
{
    Middle = 0,
    Bottom = 1,
    Head = 2,
}
