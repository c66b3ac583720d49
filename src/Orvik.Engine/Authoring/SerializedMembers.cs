/*
 * Decides by reflection which fields of a type templates may set, and under which key. Get
 * computes the list once per type and caches it; Find looks a key up in it, after putting the key
 * through the same Normalize as the field names.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orvik.Engine;

/// <summary>The authored fields of a type: public instance fields and non-public ones marked [SerializeField].</summary>
internal static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, SerializedMember[]> Cache = new();

    public static SerializedMember[] Get(Type type) => Cache.GetOrAdd(type, Compute);

    /// <summary>
    /// Case is ignored and the first match wins. Because inherited fields come first, a base field
    /// hides a derived one with the same key.
    /// </summary>
    public static SerializedMember? Find(Type type, string key)
    {
        string wanted = Normalize(key);
        foreach (SerializedMember m in Get(type))
        {
            if (string.Equals(m.Key, wanted, StringComparison.OrdinalIgnoreCase))
            {
                return m;
            }
        }
        return null;
    }

    private static SerializedMember[] Compute(Type type)
    {
        var result = new List<SerializedMember>();
        // Private fields of base classes are not returned for a derived type, so the chain is
        // walked one type at a time up to the engine's own base types, whose fields stay out.
        for (Type? t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool marked = f.IsDefined(typeof(SerializeFieldAttribute), false);
                bool include = marked || (f.IsPublic && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false));
                // Auto-property backing fields are compiler-generated and are kept only when
                // marked. The mark also admits readonly fields.
                if (!include || f.IsDefined(typeof(CompilerGeneratedAttribute), false) && !marked)
                {
                    continue;
                }
                result.Add(new SerializedMember(f, Normalize(f.Name)));
            }
        }
        // Base members first, as authored order usually reads.
        result.Reverse();
        return [.. result];
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform);

    /// <summary>"&lt;SortingOrder&gt;k__BackingField" → "SortingOrder"; "_speed" / "m_Speed" → "speed" / "Speed".</summary>
    internal static string Normalize(string name)
    {
        if (name.StartsWith('<'))
        {
            int end = name.IndexOf('>');
            if (end > 1)
            {
                return name[1..end];
            }
        }
        // The length test leaves a bare "m_" from becoming an empty key.
        if (name.StartsWith("m_", StringComparison.Ordinal) && name.Length > 2)
        {
            return name[2..];
        }
        return name.TrimStart('_');
    }
}

internal sealed record SerializedMember(FieldInfo Field, string Key);
