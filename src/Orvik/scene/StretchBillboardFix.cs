using Orvik.Engine;
using Orvik.Engine.Particles;

namespace Orvik;

/// <summary>
/// Mirrors an effect's stretched-billboard streaks by side: the length scales authored for the left side are kept
/// when the component is created, and <see cref="SetLengthScale"/> puts them back as they are (left) or negated
/// (right).
/// </summary>
public sealed class StretchBillboardFix : Behaviour
{
    /// <summary>The effect's particle renderers; set in the template.</summary>
    public ParticleSystemRenderer?[] psRenderers = [];

    private readonly Dictionary<ParticleSystemRenderer, float> _rendersOrgScale = [];

    protected override void Awake()
    {
        foreach (ParticleSystemRenderer? r in psRenderers)
        {
            if (r is not null && Exists(r))
            {
                _rendersOrgScale[r] = r.LengthScale;
            }
            else
            {
                Log.Error(SceneObject.Name + " StretchBillboardFix空引用,联系特效修复!");
            }
        }
    }

    /// <summary>Length scale := authored scale for the left side, its negation otherwise.</summary>
    public void SetLengthScale(bool isLeft)
    {
        float sign = isLeft ? 1f : -1f;
        foreach (ParticleSystemRenderer? r in psRenderers)
        {
            // A renderer put in after creation has no authored scale: it is left as it is.
            if (r is not null && Exists(r) && _rendersOrgScale.TryGetValue(r, out float authored))
            {
                r.LengthScale = sign * authored;
            }
        }
    }
}
