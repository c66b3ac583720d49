/*
 * Maps a type name from authored data to a Component type by searching the loaded assemblies, and
 * remembers the result. Find is the entry point; Search does the scan on a miss.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvik.Engine;

/// <summary>Component types by full or simple name across the loaded assemblies.</summary>
internal static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Only a found type is served from the cache. A remembered null is searched again, so a type
    /// from an assembly loaded later can still be found.
    /// </summary>
    public static Type? Find(string name) =>
        string.IsNullOrWhiteSpace(name) ? null
        : Cache.TryGetValue(name, out Type? t) && t is not null ? t : Cache[name] = Search(name);

    private static Type? Search(string name)
    {
        Type? simpleMatch = null;
        bool ambiguous = false;
        foreach (Assembly asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic)
            {
                continue;
            }
            // A full-name match wins at once, even over simple matches already seen.
            if (asm.GetType(name, throwOnError: false) is { } exact && typeof(Component).IsAssignableFrom(exact))
            {
                return exact;
            }
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.Where(t => t is not null)!];
            }
            foreach (Type t in types)
            {
                if (t.Name == name && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
                {
                    // Two different types sharing the simple name make the result null instead of
                    // depending on assembly order.
                    ambiguous |= simpleMatch is not null && simpleMatch != t;
                    simpleMatch ??= t;
                }
            }
        }
        return ambiguous ? null : simpleMatch;
    }
}
