using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// How a renderer's quads are drawn: a shader name understood by the drawing backend, a main texture and
/// colour, and named properties. Null material means the default unlit, alpha-blended drawing. When the shader
/// is one the backend declared (<see cref="Engine.Shader"/>), only its properties can be set, by name or by id.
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

    /// <summary>The declared shader of <see cref="ShaderName"/>, or null for a name no backend declared.</summary>
    public Shader? Shader => Engine.Shader.Find(ShaderName);
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public int RenderQueue { get; set; } = 3000;

    /// <summary>Raised by every property change so a backend can refresh what it derived.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, object> Properties => _properties;

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(name, value, ShaderPropertyType.Float);
    public void SetFloat(int id, float value) => Set(id, value, ShaderPropertyType.Float);
    public float GetFloat(int id) => GetFloat(Engine.Shader.PropertyName(id) ?? "");
    public void SetColor(int id, Color value) => Set(id, value, ShaderPropertyType.Color);
    public Color GetColor(int id) => GetColor(Engine.Shader.PropertyName(id) ?? "");
    public void SetVector(int id, Vector4 value) => Set(id, value, ShaderPropertyType.Vector);
    public Vector4 GetVector(int id) => GetVector(Engine.Shader.PropertyName(id) ?? "");
    public float GetFloat(string name) => _properties.TryGetValue(name, out object? v) && v is float f ? f : 0f;
    public void SetInt(string name, int value) => Set(name, value, ShaderPropertyType.Float);
    public int GetInt(string name) => _properties.TryGetValue(name, out object? v) && v is int i ? i : 0;
    public void SetColor(string name, Color value) => Set(name, value, ShaderPropertyType.Color);
    public Color GetColor(string name) => _properties.TryGetValue(name, out object? v) && v is Color c ? c : default;
    public void SetVector(string name, Vector4 value) => Set(name, value, ShaderPropertyType.Vector);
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
            Set(name, value, ShaderPropertyType.Texture);
        }
    }

    public Texture? GetTexture(string name) => _properties.TryGetValue(name, out object? v) ? v as Texture : null;

    private void Set(int id, object value, ShaderPropertyType type) =>
        Store(Engine.Shader.CheckProperty(Shader, id, type, $"material '{Name}'"), value);

    private void Set(string name, object value, ShaderPropertyType type)
    {
        if (Shader is not null)
        {
            Engine.Shader.CheckProperty(Shader, Engine.Shader.PropertyToID(name), type, $"material '{Name}'");
        }
        Store(name, value);
    }

    private void Store(string name, object value)
    {
        _properties[name] = value;
        Version++;
    }
}
