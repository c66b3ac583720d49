using System.Numerics;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Draws the sprite on this object outlined while enabled: swaps the renderer's material for the outline material
/// and gives the renderer its own outline size, colour and colour multiplier through its property block. Disabled,
/// the renderer gets back the material it had. Values written while enabled take effect at the next enable.
/// </summary>
public sealed class SpriteOutline : Behaviour
{
    public static readonly int OutlineSizeId = Shader.PropertyToID("_OutlineSize");
    public static readonly int OutlineColorId = Shader.PropertyToID("_OutlineColor");
    public static readonly int ColorMuliplyerId = Shader.PropertyToID("_ColorMultiplier");

    private static Material? s_defaultOutline;
    private readonly PropertyBlock _block = new();

    [SerializeField]
    private SpriteRenderer? _spriteRenderer;

    public float outlineSize = 1f;
    public Color outlineColor = new(1, 0.92156863f, 0.015686275f, 1);

    /// <summary>The outline material; unset, one shared material of the built-in outline shader.</summary>
    public Material? outlineMat;
    public Vector4 colorMultiplier = Vector4.One;

    private Material? _orgMat;

    protected override void Awake() => _spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        if (_spriteRenderer is null || !Exists(_spriteRenderer))
        {
            return;
        }
        _orgMat = _spriteRenderer.SharedMaterial;
        _spriteRenderer.SharedMaterial = outlineMat ?? DefaultOutline();
        RefreshParameters();
    }

    protected override void OnDisable()
    {
        if (_spriteRenderer is not null && Exists(_spriteRenderer))
        {
            _spriteRenderer.SharedMaterial = _orgMat;
        }
    }

    private static Material DefaultOutline()
    {
        if (!EngineObject.Exists(s_defaultOutline))
        {
            s_defaultOutline = new Material(Shader.SpriteOutlineName);
        }
        return s_defaultOutline!;
    }

    private void RefreshParameters()
    {
        SpriteRenderer r = _spriteRenderer!;
        r.GetPropertyBlock(_block);
        _block.SetFloat(OutlineSizeId, outlineSize);
        _block.SetColor(OutlineColorId, outlineColor);
        _block.SetVector(ColorMuliplyerId, colorMultiplier);
        r.SetPropertyBlock(_block);
    }
}
