using System.Collections.Concurrent;

namespace Orvik.Engine;

/// <summary>
/// A drawing program the backend knows by name, with the properties it reads. Property names map to
/// process-wide ids (<see cref="PropertyToID"/>) so hot code sets values without hashing strings; a material or
/// property block refuses a property its shader does not declare and an id that was never issued.
/// </summary>
public sealed class Shader
{
    /// <summary>Unlit, alpha-blended drawing: texture × vertex colour.</summary>
    public const string DefaultName = "Sprites/Default";

    /// <summary>Draws a sprite with an outline around its opaque pixels.</summary>
    public const string SpriteOutlineName = "Sprites/Outline";

    /// <summary>Default drawing, with every pixel outside a world-space rectangle left out.</summary>
    public const string ClipRectName = "Sprites/ClipRect";

    private static readonly ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = [];
    private static readonly ConcurrentDictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);

    public static readonly int OutlineSizeId = PropertyToID("_OutlineSize");
    public static readonly int OutlineColorId = PropertyToID("_OutlineColor");
    public static readonly int ColorMultiplierId = PropertyToID("_ColorMultiplier");
    public static readonly int MinXId = PropertyToID("_MinX");
    public static readonly int MinYId = PropertyToID("_MinY");
    public static readonly int MaxXId = PropertyToID("_MaxX");
    public static readonly int MaxYId = PropertyToID("_MaxY");

    private readonly Dictionary<int, ShaderPropertyType> _properties;

    static Shader()
    {
        Register(DefaultName);
        Register(SpriteOutlineName,
            ("_OutlineSize", ShaderPropertyType.Float), ("_OutlineColor", ShaderPropertyType.Color),
            ("_ColorMultiplier", ShaderPropertyType.Vector));
        Register(ClipRectName,
            ("_MinX", ShaderPropertyType.Float), ("_MinY", ShaderPropertyType.Float),
            ("_MaxX", ShaderPropertyType.Float), ("_MaxY", ShaderPropertyType.Float));
    }

    private Shader(string name, Dictionary<int, ShaderPropertyType> properties)
    {
        Name = name;
        _properties = properties;
    }

    public string Name { get; }

    /// <summary>The declared properties by id.</summary>
    public IReadOnlyDictionary<int, ShaderPropertyType> Properties => _properties;

    /// <summary>The shader of that name, or null when no backend program has it.</summary>
    public static Shader? Find(string name) => s_shaders.TryGetValue(name, out Shader? s) ? s : null;

    /// <summary>Declares a shader and its properties (a backend adding a program of its own calls this once).</summary>
    public static Shader Register(string name, params (string Name, ShaderPropertyType Type)[] properties)
    {
        var map = new Dictionary<int, ShaderPropertyType>();
        foreach (var (prop, type) in properties)
        {
            map[PropertyToID(prop)] = type;
        }
        var shader = new Shader(name, map);
        s_shaders[name] = shader;
        return shader;
    }

    /// <summary>The id of a property name; the same name gives the same id for the life of the process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (s_ids.TryGetValue(name, out int id))
        {
            return id;
        }
        lock (s_names)
        {
            return s_ids.GetOrAdd(name, n =>
            {
                s_names.Add(n);
                return s_names.Count;
            });
        }
    }

    /// <summary>The name behind an id, or null for an id that <see cref="PropertyToID"/> never issued.</summary>
    public static string? PropertyName(int id)
    {
        lock (s_names)
        {
            return id >= 1 && id <= s_names.Count ? s_names[id - 1] : null;
        }
    }

    public bool Declares(int id) => _properties.ContainsKey(id);

    /// <summary>Throws unless <paramref name="id"/> was issued and, for a known shader, declared with that type.</summary>
    internal static string CheckProperty(Shader? shader, int id, ShaderPropertyType type, string owner)
    {
        string name = PropertyName(id)
            ?? throw new ArgumentException($"Failed to set property {id} on {owner}: no shader property has that id.");
        if (shader is null)
        {
            return name;
        }
        if (!shader._properties.TryGetValue(id, out ShaderPropertyType declared))
        {
            throw new ArgumentException($"Failed to set property '{name}' on {owner}: shader '{shader.Name}' declares no such property.");
        }
        if (declared != type && !(declared is ShaderPropertyType.Color or ShaderPropertyType.Vector && type is ShaderPropertyType.Color or ShaderPropertyType.Vector))
        {
            throw new ArgumentException($"Failed to set property '{name}' on {owner}: shader '{shader.Name}' declares it as a {declared}, not a {type}.");
        }
        return name;
    }
}
