using System.Collections;
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.Particles;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>
/// Clips a particle effect or UI image inside a rectangular UI clipping area to that area: writes the mask's world
/// rectangle into the material's "_MinX", "_MinY", "_MaxX", "_MaxY" (read by the clip shader) on the first frame
/// and once more half a second of game time later, when the layout has settled. Lua calls <see cref="SetClip"/>
/// again after scrolling.
/// </summary>
public sealed class TailorParticle : Behaviour
{
    /// <summary>Receives the clip rectangle: the particle renderer's own material instance, or the image's material.</summary>
    public Material? material;

    /// <summary>The nearest rectangular clipping mask on this object or above it.</summary>
    public RectMask? mask;

    /// <summary>The mask's world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public readonly Vector3[] corners = new Vector3[4];

    /// <summary>The first-frame set-up: finds the material and the mask, clips, and schedules the second clip.</summary>
    public void Setup()
    {
        if (GetComponent<ParticleSystem>() is not null && GetComponent<ParticleSystemRenderer>() is { } renderer)
        {
            material = renderer.MaterialInstance;
        }
        else if (GetComponent<Image>() is { } image)
        {
            material = image.Material;
        }
        mask = SceneObject.GetComponentInParent<RectMask>();
        if (mask is not null && material is not null)
        {
            SetClip();
            StartTask(ClipAgainLater());
        }
    }

    /// <summary>Writes the mask's current world rectangle into the material.</summary>
    public void SetClip()
    {
        if (mask is null || !Exists(mask))
        {
            return;
        }
        mask.UIRect.GetWorldCorners(corners);
        if (material is null)
        {
            return;
        }
        material.SetFloat(Shader.MinXId, corners[0].X);
        material.SetFloat(Shader.MinYId, corners[0].Y);
        material.SetFloat(Shader.MaxXId, corners[2].X);
        material.SetFloat(Shader.MaxYId, corners[2].Y);
    }

    protected override void Start() => Setup();

    private IEnumerator ClipAgainLater()
    {
        yield return new WaitForSeconds(0.5f);
        SetClip();
    }
}
