using System.Numerics;
using Orvik.Engine;

namespace Orvik;

/// <summary>One background layer of <see cref="ParallaxLayers"/>.</summary>
[Serializable]
public sealed class LayerInfo
{
    /// <summary>The layer; its local z is its depth behind the root plane.</summary>
    public Transform? layer;

    /// <summary>Width in design pixels that stays in sight; 0.01 or less: never shrunk.</summary>
    public float inSightWidth;

    /// <summary>The depth-compensated local scale, computed once when the background is placed.</summary>
    public Vector3 stableScale = Vector3.One;
}
