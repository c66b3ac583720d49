namespace Orvik.Engine;

public abstract partial class Renderer
{
    private PropertyBlock? _block;
    private Material? _instance;

    /// <summary>The material as authored, shared with every renderer that uses it (the same as <see cref="Material"/>).</summary>
    public Material? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    /// <summary>
    /// This renderer's own copy of its material, made on first use and put in place of the shared one, so changes
    /// reach this renderer only. Null when the renderer has no material.
    /// </summary>
    public Material? MaterialInstance
    {
        get
        {
            if (Material is null)
            {
                return null;
            }
            if (!ReferenceEquals(Material, _instance))
            {
                _instance = new Material(Material) { Name = Material.Name + " (Instance)" };
                Material = _instance;
            }
            return _instance;
        }
    }

    /// <summary>True when a property block with values was set.</summary>
    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>The per-renderer values as set last; drawn over the material's own values. Null when none.</summary>
    public PropertyBlock? PropertyBlock => HasPropertyBlock ? _block : null;

    /// <summary>Copies the renderer's per-renderer values into <paramref name="into"/> (empty when none were set).</summary>
    public void GetPropertyBlock(PropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_block is null)
        {
            into.Clear();
        }
        else
        {
            into.CopyFrom(_block);
        }
    }

    /// <summary>
    /// Replaces the per-renderer values with a copy of <paramref name="block"/> (null clears them). Refuses a
    /// property the material's shader does not declare, naming the renderer and the property.
    /// </summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }
        block.CheckAgainst(Material?.Shader, $"the renderer of '{SceneObject.Name}'");
        (_block ??= new PropertyBlock()).CopyFrom(block);
    }
}
