using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// How a renderer's quads are drawn: a shader name understood by the drawing backend, a main texture and
/// colour, and named properties. Null material means the default unlit, alpha-blended drawing.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, object> _properties = new(StringComparer.Ordinal);

    public Material(string shaderName)
    {
        ShaderName = shaderName;
        Name = shaderName;
    }

    public Material(Material source)
    {
        ShaderName = source.ShaderName;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source._properties)
        {
            _properties[kv.Key] = kv.Value;
        }
    }

    public string ShaderName { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public int RenderQueue { get; set; } = 3000;

    /// <summary>Raised by every property change so a backend can refresh what it derived.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, object> Properties => _properties;

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(name, value);
    public float GetFloat(string name) => _properties.TryGetValue(name, out object? v) && v is float f ? f : 0f;
    public void SetInt(string name, int value) => Set(name, value);
    public int GetInt(string name) => _properties.TryGetValue(name, out object? v) && v is int i ? i : 0;
    public void SetColor(string name, Color value) => Set(name, value);
    public Color GetColor(string name) => _properties.TryGetValue(name, out object? v) && v is Color c ? c : default;
    public void SetVector(string name, Vector4 value) => Set(name, value);
    public Vector4 GetVector(string name) => _properties.TryGetValue(name, out object? v) && v is Vector4 x ? x : default;
    public void SetTexture(string name, Texture? value)
    {
        if (value is null)
        {
            _properties.Remove(name);
            Version++;
        }
        else
        {
            Set(name, value);
        }
    }

    public Texture? GetTexture(string name) => _properties.TryGetValue(name, out object? v) ? v as Texture : null;

    private void Set(string name, object value)
    {
        _properties[name] = value;
        Version++;
    }
}
