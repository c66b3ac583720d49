using Orvik.Engine.UI;

namespace Orvik;

/// <summary>An invisible graphic that receives touches: a transparent area that blocks or catches input without a texture.</summary>
public sealed class RayCastTarget : MaskableGraphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
