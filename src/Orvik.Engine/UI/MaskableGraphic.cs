namespace Orvik.Engine.UI;

/// <summary>A graphic that rect masks above it clip (unless <see cref="Maskable"/> is off).</summary>
public abstract class MaskableGraphic : Graphic
{
    [field: SerializeField]
    public bool Maskable { get; set; } = true;

    internal override bool IsClipped => Maskable;
}
