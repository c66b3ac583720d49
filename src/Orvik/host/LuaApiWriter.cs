using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// Writes what Lua sees of the host, from <see cref="LuaExposure"/> and reflection over the exposed assemblies, in
/// two forms: annotation stubs in the format the Lua language server reads (<see cref="StubsPath"/>) and the
/// reference section of <c>docs/lua-api.md</c> (between <see cref="BeginMarker"/> and <see cref="EndMarker"/>; the
/// rest of that page is written by hand). Both are checked in; a test fails when either is stale.
/// </summary>
internal static class LuaApiWriter
{
    /// <summary>The stubs file, relative to the repository root.</summary>
    public const string StubsPath = "docs/lua-stubs/orvik.lua";

    /// <summary>The reference page, relative to the repository root.</summary>
    public const string PagePath = "docs/lua-api.md";

    public const string BeginMarker = "<!-- reference: generated from src/Orvik/host/LuaExposure.cs; do not edit below -->";
    public const string EndMarker = "<!-- end of generated reference -->";

    /// <summary>The command that regenerates both files, for the messages of the staleness check.</summary>
    public const string Command = "dotnet run --project tools/Orvik.LuaApi -- .";

    private const BindingFlags InstanceFlags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
    private const BindingFlags StaticFlags = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Assemblies whose public types the namespace roots reach.</summary>
    internal static readonly Assembly[] ExposedAssemblies =
    [
        typeof(LuaAdapter).Assembly,
        typeof(Engine.GameEngine).Assembly,
        typeof(Content.ContentSystem).Assembly,
        typeof(LuaEnv).Assembly,
    ];

    /// <summary>One exposed class: its Lua name and the .NET type behind it.</summary>
    internal sealed record ExposedType(string LuaName, Type Type);

    /// <summary>Every type Lua reaches by name through the roots, sorted by Lua name.</summary>
    internal static IReadOnlyList<ExposedType> Types()
    {
        var roots = LuaExposure.Namespaces.OrderByDescending(n => n.Namespace.Length).ToArray();
        var hidden = LuaExposure.HiddenTypes.ToHashSet();
        var byName = new SortedDictionary<string, ExposedType>(StringComparer.Ordinal);
        foreach (var type in ExposedAssemblies.SelectMany(a => a.GetExportedTypes()))
        {
            // Lua names no generic type definition (its closed types' objects still cross, untyped here).
            if (type.IsNested || type.IsGenericTypeDefinition || hidden.Contains(type) || type.IsDefined(typeof(CompilerGeneratedAttribute))
                || type.Namespace is null)
                continue;
            if (RootOf(roots, type.Namespace) is not { } root)
                continue;
            Add(byName, root.LuaName + type.Namespace[root.Namespace.Length..] + "." + BareName(type), type, hidden);
        }
        foreach (var (type, ns) in LuaExposure.MappedTypes)
        {
            if (RootOf(roots, ns) is { } root)
                Add(byName, root.LuaName + ns[root.Namespace.Length..] + "." + BareName(type), type, hidden);
        }
        return [.. byName.Values];
    }

    private static (string LuaName, string Namespace)? RootOf((string LuaName, string Namespace)[] roots, string ns)
    {
        foreach (var root in roots)
        {
            if (ns == root.Namespace || ns.StartsWith(root.Namespace + ".", StringComparison.Ordinal))
                return root;
        }
        return null;
    }

    private static void Add(SortedDictionary<string, ExposedType> into, string luaName, Type type, HashSet<Type> hidden)
    {
        into.TryAdd(luaName, new ExposedType(luaName, type));
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public))
        {
            if (!hidden.Contains(nested) && !nested.IsGenericTypeDefinition && !nested.IsDefined(typeof(CompilerGeneratedAttribute)))
                Add(into, luaName + "." + BareName(nested), nested, hidden);
        }
    }

    private static string BareName(Type t) => t.Name.Contains('`') ? t.Name[..t.Name.IndexOf('`')] : t.Name;

    /// <summary>The stubs file's text.</summary>
    public static string Stubs()
    {
        var types = Types();
        var names = NameMap(types);
        var b = new StringBuilder();
        b.Append("---@meta\n");
        b.Append("-- What Lua sees of the host, for the Lua language server. Generated from src/Orvik/host/LuaExposure.cs:\n");
        b.Append("-- ").Append(Command).Append('\n');
        b.Append("-- Enumerations are integers; byte arrays are strings; a Lua function stands for any delegate.\n\n");
        b.Append("---@class HostEvent\n---@field Add fun(self: HostEvent, f: function)\n---@field Remove fun(self: HostEvent, f: function)\n\n");
        foreach (var root in LuaExposure.Namespaces.Select(n => n.LuaName).Distinct())
            b.Append(root).Append(" = {}\n");
        foreach (var ns in NamespaceTables(types))
            b.Append(ns).Append(" = {}\n");
        b.Append('\n');
        foreach (var t in types)
            WriteStub(b, t, names);
        return b.ToString();
    }

    /// <summary>The reference section of the page, markers included.</summary>
    public static string Reference()
    {
        var types = Types();
        var names = NameMap(types);
        var b = new StringBuilder();
        b.Append(BeginMarker).Append("\n\n## Reference\n\n");
        b.Append("Every class Lua reaches by name, with its members as the stubs in `").Append(StubsPath)
            .Append("` type them (regenerate both with `").Append(Command).Append("`).\n");
        foreach (var t in types)
            WriteReference(b, t, names);
        b.Append('\n').Append(EndMarker).Append('\n');
        return b.ToString();
    }

    /// <summary><paramref name="page"/> with its reference section replaced (or appended when it has none).</summary>
    public static string WithReference(string page)
    {
        var begin = page.IndexOf(BeginMarker, StringComparison.Ordinal);
        var end = page.IndexOf(EndMarker, StringComparison.Ordinal);
        if (begin < 0 || end < begin)
            return page.TrimEnd('\n') + "\n\n" + Reference();
        var after = page[(end + EndMarker.Length)..].TrimStart('\n');
        return page[..begin] + Reference() + (after.Length > 0 ? "\n" + after : "");
    }

    /// <summary>Writes both files under <paramref name="repositoryRoot"/>; returns the paths it changed.</summary>
    public static IReadOnlyList<string> WriteAll(string repositoryRoot)
    {
        var changed = new List<string>();
        var stubs = Path.Combine(repositoryRoot, StubsPath);
        Directory.CreateDirectory(Path.GetDirectoryName(stubs)!);
        WriteIfChanged(stubs, Stubs(), changed);
        var page = Path.Combine(repositoryRoot, PagePath);
        WriteIfChanged(page, WithReference(File.Exists(page) ? File.ReadAllText(page) : "# What Lua sees of the host\n"), changed);
        return changed;
    }

    private static void WriteIfChanged(string path, string text, List<string> changed)
    {
        if (File.Exists(path) && File.ReadAllText(path) == text)
            return;
        File.WriteAllText(path, text);
        changed.Add(path);
    }

    private static Dictionary<Type, string> NameMap(IReadOnlyList<ExposedType> types)
    {
        var map = new Dictionary<Type, string>();
        foreach (var t in types)
            map.TryAdd(t.Type, t.LuaName);
        return map;
    }

    /// <summary>Intermediate tables (<c>Engine.UI</c>) that hold classes, outermost first.</summary>
    private static IEnumerable<string> NamespaceTables(IReadOnlyList<ExposedType> types)
    {
        var roots = LuaExposure.Namespaces.Select(n => n.LuaName).ToHashSet();
        var classNames = types.Select(t => t.LuaName).ToHashSet();
        var tables = new SortedSet<string>(Comparer<string>.Create((a, b) =>
        {
            var depth = a.Count(c => c == '.').CompareTo(b.Count(c => c == '.'));
            return depth != 0 ? depth : string.CompareOrdinal(a, b);
        }));
        foreach (var t in types)
        {
            var name = t.LuaName;
            for (var dot = name.LastIndexOf('.'); dot > 0; dot = name.LastIndexOf('.', dot - 1))
            {
                var prefix = name[..dot];
                if (roots.Contains(prefix) || classNames.Contains(prefix))
                    break;
                tables.Add(prefix);
            }
        }
        return tables;
    }

    private static void WriteStub(StringBuilder b, ExposedType exposed, Dictionary<Type, string> names)
    {
        var (luaName, type) = (exposed.LuaName, exposed.Type);
        if (type.IsEnum)
        {
            b.Append("---@enum ").Append(luaName).Append('\n').Append(luaName).Append(" = {\n");
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => Convert.ToInt64(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture)).ThenBy(f => f.Name, StringComparer.Ordinal))
                b.Append("    ").Append(f.Name).Append(" = ").Append(Convert.ToInt64(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture)).Append(",\n");
            b.Append("}\n\n");
            return;
        }
        b.Append("---@class ").Append(luaName);
        if (BaseOf(type, names) is { } baseName)
            b.Append(" : ").Append(baseName);
        b.Append('\n');
        foreach (var (name, luaType, _) in Fields(type, names))
            b.Append("---@field ").Append(name).Append(' ').Append(luaType).Append('\n');
        foreach (var ctor in Constructors(type))
            b.Append("---@overload fun(").Append(Params(ctor, names)).Append("): ").Append(luaName).Append('\n');
        b.Append(luaName).Append(" = {}\n");
        foreach (var (name, isStatic, overloads) in Methods(type))
        {
            var first = overloads[0];
            b.Append('\n');
            foreach (var p in InParams(first.Parameters))
                b.Append("---@param ").Append(ParamName(p)).Append(IsOptional(p) ? "? " : " ").Append(ParamType(p, names)).Append('\n');
            foreach (var r in Returns(first, names))
                b.Append("---@return ").Append(r).Append('\n');
            foreach (var o in overloads.Skip(1))
            {
                b.Append("---@overload fun(");
                if (!isStatic)
                    b.Append("self: ").Append(luaName).Append(InParams(o.Parameters).Any() ? ", " : "");
                b.Append(Params(o.Parameters, names)).Append(')');
                var rs = Returns(o, names);
                if (rs.Count > 0)
                    b.Append(": ").Append(string.Join(", ", rs));
                b.Append('\n');
            }
            b.Append("function ").Append(luaName).Append(isStatic ? '.' : ':').Append(name).Append('(')
                .Append(string.Join(", ", InParams(first.Parameters).Select(ParamName))).Append(") end\n");
        }
        b.Append('\n');
    }

    private static void WriteReference(StringBuilder b, ExposedType exposed, Dictionary<Type, string> names)
    {
        var (luaName, type) = (exposed.LuaName, exposed.Type);
        b.Append("\n### `").Append(luaName).Append('`');
        var kind = type.IsEnum ? "enumeration" : type.IsValueType ? "value type" : type.IsAbstract && type.IsSealed ? "static" : type.IsInterface ? "interface" : null;
        var baseName = BaseOf(type, names);
        if (kind is not null || baseName is not null)
            b.Append(" (").Append(string.Join(", ", new[] { kind, baseName is null ? null : "extends `" + baseName + "`" }.Where(s => s is not null))).Append(')');
        b.Append('\n');
        if (type.IsEnum)
        {
            b.Append('\n').Append(string.Join(", ", type.GetFields(BindingFlags.Public | BindingFlags.Static)
                .OrderBy(f => Convert.ToInt64(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture)).ThenBy(f => f.Name, StringComparer.Ordinal)
                .Select(f => "`" + f.Name + "` " + Convert.ToInt64(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture)))).Append('\n');
            return;
        }
        var ctors = Constructors(type).Select(c => "`" + luaName + "(" + Params(c, names) + ")`").ToArray();
        if (ctors.Length > 0)
            b.Append("\n- constructors: ").Append(string.Join(", ", ctors)).Append('\n');
        var fields = Fields(type, names).ToArray();
        if (fields.Length > 0)
            b.Append("- fields: ").Append(string.Join(", ", fields.Select(f => "`" + f.Name + ": " + f.LuaType + "`" + (f.Note.Length > 0 ? " (" + f.Note + ")" : "")))).Append('\n');
        foreach (var (name, isStatic, overloads) in Methods(type))
        {
            b.Append("- `").Append(isStatic ? luaName + "." : "obj:").Append(name).Append("`: ");
            b.Append(string.Join("; ", overloads.Select(o =>
            {
                var rs = Returns(o, names);
                return "`(" + Params(o.Parameters, names) + ")" + (rs.Count > 0 ? " → " + string.Join(", ", rs) : "") + "`";
            })));
            b.Append('\n');
        }
    }

    private static string? BaseOf(Type type, Dictionary<Type, string> names)
    {
        for (var t = type.BaseType; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            var key = t.IsGenericType ? t.GetGenericTypeDefinition() : t;
            if (names.TryGetValue(key, out var name))
                return name;
        }
        return null;
    }

    private static IEnumerable<(string Name, string LuaType, string Note)> Fields(Type type, Dictionary<Type, string> names)
    {
        var list = new List<(string, string, string)>();
        foreach (var f in type.GetFields(InstanceFlags | BindingFlags.Static).Where(f => !f.IsSpecialName))
            list.Add((f.Name, LuaType(f.FieldType, names), f.IsLiteral ? "constant" : f.IsInitOnly ? "read-only" : f.IsStatic ? "static" : ""));
        foreach (var p in type.GetProperties(InstanceFlags | BindingFlags.Static).Where(p => p.GetIndexParameters().Length == 0))
        {
            var readable = p.GetMethod is { IsPublic: true };
            var writable = p.SetMethod is { IsPublic: true };
            if (!readable && !writable)
                continue;
            var isStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
            var note = string.Join(", ", new[] { isStatic ? "static" : null, !writable ? "read-only" : !readable ? "write-only" : null }.Where(s => s is not null));
            list.Add((p.Name, LuaType(p.PropertyType, names), note));
        }
        foreach (var e in type.GetEvents(InstanceFlags | BindingFlags.Static))
            list.Add((e.Name, "HostEvent", "event"));
        foreach (var n in type.GetNestedTypes(BindingFlags.Public).Where(n => !n.IsDefined(typeof(CompilerGeneratedAttribute))))
            list.RemoveAll(x => x.Item1 == n.Name);
        return list.Where(x => IsLuaName(x.Item1)).DistinctBy(x => x.Item1).OrderBy(x => x.Item1, StringComparer.Ordinal);
    }

    private static List<ParameterInfo[]> Constructors(Type type)
    {
        if (type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type))
            return [];
        var ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Select(c => c.GetParameters()).ToList();
        // A value type can always be made with no arguments.
        if (type.IsValueType && !ctors.Any(c => c.Length == 0))
            ctors.Add([]);
        return [.. ctors.OrderBy(c => c.Length).ThenBy(Signature, StringComparer.Ordinal)];
    }

    /// <summary>One callable signature: a method's or an extension method's parameters Lua passes.</summary>
    private sealed record Overload(ParameterInfo[] Parameters, MethodInfo Method);

    private static List<(string Name, bool IsStatic, List<Overload> Overloads)> Methods(Type type)
    {
        var result = new Dictionary<(string, bool), List<Overload>>();
        void AddMethod(string name, bool isStatic, MethodInfo m, ParameterInfo[] ps)
        {
            // Compiler-made members (a record's "<Clone>$") have no name Lua can write.
            if (!IsLuaName(name))
                return;
            if (!result.TryGetValue((name, isStatic), out var list))
                result[(name, isStatic)] = list = [];
            var sig = Signature(ps);
            if (!list.Any(o => Signature(o.Parameters) == sig))
                list.Add(new Overload(ps, m));
        }
        foreach (var m in type.GetMethods(InstanceFlags | BindingFlags.Static).Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object)))
        {
            // ToString, Equals and GetHashCode overrides say nothing about the type.
            if (m.GetBaseDefinition().DeclaringType is { } d && (d == typeof(object) || d == typeof(ValueType) || d == typeof(Enum)))
                continue;
            AddMethod(m.Name, m.IsStatic, m, m.GetParameters());
        }
        foreach (var (target, source, method) in LuaExposure.StaticMethods)
        {
            if (target != type)
                continue;
            foreach (var m in source.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name == method && !m.IsGenericMethodDefinition))
                AddMethod(m.Name, true, m, m.GetParameters());
        }
        foreach (var ext in LuaExposure.ExtensionClasses)
        {
            foreach (var m in ext.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => !m.IsGenericMethodDefinition))
            {
                var ps = m.GetParameters();
                if (ps.Length > 0 && ps[0].ParameterType == type)
                    AddMethod(m.Name, false, m, ps[1..]);
            }
        }
        return result
            .Select(kv => (kv.Key.Item1, kv.Key.Item2, kv.Value.OrderBy(o => o.Parameters.Length).ThenBy(o => Signature(o.Parameters), StringComparer.Ordinal).ToList()))
            .OrderBy(m => m.Item2 ? 0 : 1).ThenBy(m => m.Item1, StringComparer.Ordinal)
            .ToList();
    }

    private static bool IsLuaName(string name) =>
        name.Length > 0 && (char.IsAsciiLetter(name[0]) || name[0] == '_') && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')
        && !LuaKeywords.Contains(name);

    private static string Signature(ParameterInfo[] ps) => string.Join(",", ps.Select(p => p.ParameterType.FullName ?? p.ParameterType.Name));

    /// <summary>Parameters Lua passes: out parameters come back as results instead.</summary>
    private static IEnumerable<ParameterInfo> InParams(ParameterInfo[] ps) => ps.Where(p => !p.IsOut);

    private static string Params(ParameterInfo[] ps, Dictionary<Type, string> names) =>
        string.Join(", ", InParams(ps).Select(p => ParamName(p) + (IsOptional(p) ? "?" : "") + ": " + ParamType(p, names)));

    private static List<string> Returns(Overload o, Dictionary<Type, string> names)
    {
        var list = new List<string>();
        if (o.Method.ReturnType != typeof(void))
            list.Add(LuaType(o.Method.ReturnType, names));
        list.AddRange(o.Parameters.Where(p => p.IsOut || p.ParameterType.IsByRef).Select(p => LuaType(p.ParameterType.GetElementType()!, names)));
        return list;
    }

    private static bool IsOptional(ParameterInfo p) => p.IsOptional || p.IsDefined(typeof(ParamArrayAttribute));

    private static string ParamName(ParameterInfo p) =>
        p.IsDefined(typeof(ParamArrayAttribute)) ? "..." : LuaKeywords.Contains(p.Name ?? "") ? p.Name + "_" : p.Name ?? "arg" + p.Position;

    private static string ParamType(ParameterInfo p, Dictionary<Type, string> names)
    {
        var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
        return p.IsDefined(typeof(ParamArrayAttribute)) && t.IsArray ? LuaType(t.GetElementType()!, names) : LuaType(t, names);
    }

    private static readonly HashSet<string> LuaKeywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil",
        "not", "or", "repeat", "return", "then", "true", "until", "while",
    ];

    /// <summary>The language server's name for what a value of <paramref name="t"/> is in Lua.</summary>
    internal static string LuaType(Type t, Dictionary<Type, string> names)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner)
            return LuaType(inner, names) + "?";
        if (t == typeof(bool))
            return "boolean";
        if (t == typeof(string) || t == typeof(char) || t == typeof(byte[]))
            return "string";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort))
            return "integer";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
            return "number";
        if (t == typeof(void))
            return "nil";
        if (t == typeof(object))
            return "any";
        if (t == typeof(Type))
            return "table";
        if (t.IsGenericParameter)
            return "any";
        if (names.TryGetValue(t, out var name))
            return name;
        if (t.IsArray)
            return LuaType(t.GetElementType()!, names) + "[]";
        if (t == typeof(LuaTable))
            return "table";
        if (t == typeof(LuaFunctionRef))
            return "function";
        if (typeof(Delegate).IsAssignableFrom(t) && t.GetMethod("Invoke") is { } invoke)
        {
            var ps = string.Join(", ", invoke.GetParameters().Select((p, i) => (p.Name ?? "a" + i) + ": " + LuaType(p.ParameterType, names)));
            return "fun(" + ps + ")" + (invoke.ReturnType == typeof(void) ? "" : ": " + LuaType(invoke.ReturnType, names));
        }
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (names.TryGetValue(def, out var generic))
                return generic;
            if (args.Length == 1 && typeof(System.Collections.IEnumerable).IsAssignableFrom(t))
                return LuaType(args[0], names) + "[]";
            if (args.Length == 2 && def.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))
                || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
                return "table<" + LuaType(args[0], names) + ", " + LuaType(args[1], names) + ">";
        }
        return "any";
    }
}
