using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// Shader property values for one renderer, drawn over its shared material's values without copying the material
/// (many renderers share one outline material, each with its own colour). Read with
/// <see cref="Renderer.GetPropertyBlock"/>, change, and write back with <see cref="Renderer.SetPropertyBlock"/>.
/// Values are kept unboxed; setting an existing property allocates nothing.
/// </summary>
public sealed class PropertyBlock
{
    private int[] _ids = new int[4];
    private ShaderPropertyType[] _types = new ShaderPropertyType[4];
    private Vector4[] _values = new Vector4[4];
    private Texture?[] _textures = new Texture?[4];

    public int Count { get; private set; }

    public bool IsEmpty => Count == 0;

    /// <summary>Moves on with every change, so a backend can tell a block changed.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        Array.Clear(_textures, 0, Count);
        Count = 0;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Store(id, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0), null);
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Store(id, ShaderPropertyType.Color, new Vector4(value.R, value.G, value.B, value.A), null);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Store(id, ShaderPropertyType.Vector, value, null);
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Store(id, ShaderPropertyType.Texture, default, value);

    public bool HasProperty(int id) => IndexOf(id) >= 0;
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public float GetFloat(int id) => IndexOf(id) is >= 0 and var i ? _values[i].X : 0f;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public Color GetColor(int id)
    {
        int i = IndexOf(id);
        return i < 0 ? default : new Color(_values[i].X, _values[i].Y, _values[i].Z, _values[i].W);
    }

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => IndexOf(id) is >= 0 and var i ? _values[i] : default;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => IndexOf(id) is >= 0 and var i ? _textures[i] : null;

    /// <summary>Looks a value up without the name (backends): false when the block does not hold <paramref name="id"/>.</summary>
    public bool TryGetVector(int id, out Vector4 value)
    {
        int i = IndexOf(id);
        value = i < 0 ? default : _values[i];
        return i >= 0;
    }

    /// <summary>Copies every value of <paramref name="other"/> into this block, replacing what it held.</summary>
    public void CopyFrom(PropertyBlock other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }
        Array.Clear(_textures, 0, Count);
        Count = 0;
        for (int i = 0; i < other.Count; i++)
        {
            Store(other._ids[i], other._types[i], other._values[i], other._textures[i]);
        }
        Version++;
    }

    /// <summary>Throws for a property the shader does not declare (a null shader declares everything issued).</summary>
    internal void CheckAgainst(Shader? shader, string owner)
    {
        for (int i = 0; i < Count; i++)
        {
            Shader.CheckProperty(shader, _ids[i], _types[i], owner);
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_ids[i] == id)
            {
                return i;
            }
        }
        return -1;
    }

    private void Store(int id, ShaderPropertyType type, Vector4 value, Texture? texture)
    {
        if (Shader.PropertyName(id) is null)
        {
            throw new ArgumentException($"Failed to set property {id} on a property block: no shader property has that id.");
        }
        int i = IndexOf(id);
        if (i < 0)
        {
            if (Count == _ids.Length)
            {
                Array.Resize(ref _ids, Count * 2);
                Array.Resize(ref _types, Count * 2);
                Array.Resize(ref _values, Count * 2);
                Array.Resize(ref _textures, Count * 2);
            }
            i = Count++;
            _ids[i] = id;
        }
        _types[i] = type;
        _values[i] = value;
        _textures[i] = texture;
        Version++;
    }
}
