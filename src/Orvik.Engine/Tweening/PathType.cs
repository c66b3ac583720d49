namespace Orvik.Engine.Tweening;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments.</summary>
    Linear = 0,

    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom = 1,
}

/// <summary>Which axes a path tween follows.</summary>
public enum PathMode
{
    /// <summary>All three.</summary>
    Full3D = 0,

    /// <summary>X and Z; the height stays.</summary>
    TopDown2D = 1,

    /// <summary>X and Y; the depth stays.</summary>
    Sideways2D = 2,
}

/// <summary>The axis a look-at tween may rotate about (None: any).</summary>
public enum AxisConstraint
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 3,
}
