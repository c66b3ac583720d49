/*
 * Resolves the names Lua looks up on namespaces, classes and host objects to .NET types and
 * members by reflection, and caches what it finds. AddNamespace sets a global table whose __index
 * runs NamespaceIndex; that finds a type and has PushClass build its class table, where ClassIndex
 * serves static members through FindStatic and ClassCall constructs. Host objects get the per-type
 * metatable from GetMeta, whose accessors go through Self, Lookup and FindInstance. Both sides
 * share one TypeMeta per type, and AddStaticMethod and AddExtensionClass reset the parts of its
 * caches they make stale.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// Which .NET types Lua sees and how: namespace roots (<c>AddNamespace("Engine", "Orvik.Engine")</c> makes
/// <c>Engine.X</c> and <c>Engine.Sub.X</c>), registered extension classes, and the per-type metatables. Everything
/// is resolved lazily on first use and cached (class members in the class table, instance members by name).
/// </summary>
public sealed unsafe class LuaExposure
{
    /// <summary>
    /// The address of this one-byte block is the key under which a class table stores its type id.
    /// It stays allocated so that no other pointer can take the same value. The key is shared by
    /// all environments, but the ids are meaningful only within one LuaExposure.
    /// </summary>
    private static readonly void* ClassKey = (void*)Marshal.AllocHGlobal(1);

    /// <summary>
    /// Each row pairs a Lua event with the C# operator method that serves it. Lua passes the
    /// operand of a unary minus twice although op_UnaryNegation takes one parameter, and that is
    /// the row with Lenient set.
    /// </summary>
    private static readonly (string Event, string Method, bool Lenient)[] Operators =
    [
        ("__add", "op_Addition", false), ("__sub", "op_Subtraction", false), ("__mul", "op_Multiply", false),
        ("__div", "op_Division", false), ("__mod", "op_Modulus", false), ("__unm", "op_UnaryNegation", true),
        ("__lt", "op_LessThan", false), ("__le", "op_LessThanOrEqual", false),
    ];

    private readonly LuaEnv _env;
    /// <summary>
    /// Registry reference of a Lua table whose keys are the member names Lookup has pinned. While a
    /// string is a key there its address cannot be reused, which TypeMeta.ByPointer depends on.
    /// </summary>
    private readonly int _namesRef;
    private readonly Dictionary<Type, TypeMeta> _metas = [];
    /// <summary>
    /// The index of an entry equals its TypeMeta.Id. Slot 0 is a filler, so real ids start at 1 and
    /// 0 can be rejected as no class. Entries must keep their places because class tables in Lua
    /// hold the ids.
    /// </summary>
    private readonly List<TypeMeta> _metaById = [null!];
    private readonly List<Type> _extensionClasses = [];
    private readonly HashSet<Type> _hidden = [];
    private readonly Dictionary<string, string> _namespaces = [];
    private readonly Dictionary<string, Type> _mappedTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<LuaTable, object?>> _tableAdapters = [];
    private readonly Dictionary<Type, List<(Type Source, string Method)>> _staticMethods = [];
    private HashSet<string>? _knownNamespaces;
    private int _knownAssemblyCount;

    internal LuaExposure(LuaEnv env)
    {
        _env = env;
        IntPtr l = env.State;
        LuaNative.lua_createtable(l, 0, 64);
        _namesRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
    }

    /// <summary>The namespace roots: Lua global name → .NET namespace.</summary>
    public IReadOnlyDictionary<string, string> Namespaces => _namespaces;

    public IReadOnlyList<Type> ExtensionClasses => _extensionClasses;

    /// <summary>Makes the global <paramref name="luaName"/> resolve types of <paramref name="dotNetNamespace"/> and its sub-namespaces.</summary>
    public void AddNamespace(string luaName, string dotNetNamespace)
    {
        IntPtr l = _env.CheckState();
        int top = LuaNative.lua_gettop(l);
        // Adding the same Lua name again replaces both this entry and the global; a script that
        // kept the old table still resolves against the old namespace.
        _namespaces[luaName] = dotNetNamespace;
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        LuaNative.PushString(l, luaName);
        PushNamespaceTable(l, dotNetNamespace);
        // A raw write, so a metatable that a script put on _G is not triggered.
        LuaNative.lua_rawset(l, -3);
        LuaNative.lua_settop(l, top);
    }

    /// <summary>
    /// Makes <paramref name="type"/> reachable as if it were declared in <paramref name="dotNetNamespace"/> under its
    /// own name: <c>MapType(typeof(System.Numerics.Vector3), "Orvik.Engine")</c> gives <c>Engine.Vector3</c>.
    /// </summary>
    public void MapType(Type type, string dotNetNamespace)
    {
        // Type.IsPublic is false for nested types even when they are declared public, so only
        // top-level public types pass.
        if (!type.IsPublic)
        {
            throw new ArgumentException($"Failed to map '{type.FullName}': only public types are exposed.", nameof(type));
        }

        // FindType looks here before the assemblies, so a mapping wins over a real type of the
        // same full name. NamespaceIndex stores resolved classes in the namespace table, so a
        // mapping only affects names not yet resolved there.
        _mappedTypes[dotNetNamespace + "." + type.Name] = type;
    }

    /// <summary>
    /// Adds the public static overloads named <paramref name="method"/> of <paramref name="source"/> to the class
    /// table of <paramref name="target"/> (<c>Engine.Quaternion.Euler</c> from the engine's rotation helpers). The
    /// target's own static members of that name come first.
    /// </summary>
    public void AddStaticMethod(Type target, Type source, string method)
    {
        if (!source.GetMethods(BindingFlags.Public | BindingFlags.Static).Any(m => m.Name == method))
        {
            throw new ArgumentException($"Failed to add '{target.Name}.{method}': '{source.FullName}' has no public static method of that name.", nameof(method));
        }

        if (!_staticMethods.TryGetValue(target, out List<(Type, string)>? list))
        {
            _staticMethods[target] = list = [];
        }

        list.Add((source, method));
        if (_metas.TryGetValue(target, out TypeMeta? meta))
        {
            // Both caches have to go: ClassIndex asks StaticNames first, so a stale set would keep
            // answering nil for the new name, and a stale StaticByName entry would lack the new
            // source's overloads.
            meta.StaticByName.Remove(method);
            meta.StaticNames = null;
        }
    }

    /// <summary>
    /// Lets a Lua table stand for <paramref name="target"/> (a parameter or property of exactly that type) through an
    /// adapter object instead of a copy: <paramref name="adapt"/> receives the table and returns the adapter, or null
    /// to fall back to the usual conversion (a copy of the array part for lists).
    /// </summary>
    public void AddTableAdapter(Type target, Func<LuaTable, object?> adapt) => _tableAdapters[target] = adapt;

    internal bool TryAdaptTable(IntPtr l, int idx, Type type, out object? adapted)
    {
        adapted = null;
        // The lookup is by exact type, so an adapter for a list interface does not serve a
        // parameter of a class that implements it.
        if (_tableAdapters.Count == 0 || !_tableAdapters.TryGetValue(type, out Func<LuaTable, object?>? adapt))
        {
            return false;
        }

        // The wrapper has its own registry reference, so an adapter that keeps it can use the
        // table after the current Lua call ends.
        var table = new LuaTable(_env, _env.RefValue(l, idx));
        adapted = adapt(table);
        if (adapted is null)
        {
            // The adapter declined, so nobody needs the reference any more and the caller goes on
            // with the usual conversion.
            table.Dispose();
            return false;
        }

        return true;
    }

    /// <summary>Types under an exposed namespace that Lua must not reach by name (their objects still cross).</summary>
    public IReadOnlyCollection<Type> HiddenTypes => _hidden;

    /// <summary>Keeps <paramref name="type"/> out of its namespace table: <c>Orvik.Hidden</c> reads as nil.</summary>
    public void Hide(Type type) => _hidden.Add(type);

    /// <summary>
    /// Registers a class of static methods that Lua calls as methods of their first argument
    /// (<c>transform:SetX(1)</c>); the object's own members are found first.
    /// </summary>
    public void AddExtensionClass(Type type)
    {
        if (!_extensionClasses.Contains(type))
        {
            _extensionClasses.Add(type);
            // Names that found nothing may now find an extension method.
            foreach (TypeMeta meta in _metas.Values)
            {
                meta.InstanceByName.Clear();
                // Lookup consults ByPointer before everything else, so leaving it filled would
                // hide the new methods for names already pinned. The pins in the names table can
                // stay, since they only keep strings alive.
                meta.ByPointer.Clear();
                meta.InstanceNames = null;
            }
        }
    }

    /// <summary>Pushes the class table of <paramref name="type"/> (also what a <see cref="Type"/> value becomes in Lua).</summary>
    internal void PushClass(IntPtr l, Type type)
    {
        TypeMeta meta = GetMeta(type);
        // One class table exists per type, so a class compares equal to itself in Lua wherever it
        // came from, and the members ClassIndex stored in it are reused.
        if (meta.ClassRef != 0)
        {
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, meta.ClassRef);
            return;
        }

        LuaNative.lua_createtable(l, 0, 4);
        LuaNative.lua_pushinteger(l, meta.Id);
        LuaNative.lua_rawsetp(l, -2, ClassKey);
        LuaNative.lua_createtable(l, 0, 6);
        SetField(l, "__index", l2 => ClassIndex(meta, l2));
        SetField(l, "__newindex", l2 => ClassNewIndex(meta, l2));
        SetField(l, "__call", l2 => ClassCall(meta, l2));
        SetField(l, "__tostring", l2 => PushText(l2, "class " + type.FullName));
        LuaNative.PushString(l, "__name");
        LuaNative.PushString(l, "class " + type.FullName);
        LuaNative.lua_rawset(l, -3);
        LuaNative.lua_setmetatable(l, -2);
        // Taking the reference leaves the table on the stack, and that copy is the method's
        // result.
        meta.ClassRef = _env.RefValue(l, -1);
    }

    /// <summary>True when the table at <paramref name="idx"/> is a class table.</summary>
    internal bool TryGetClass(IntPtr l, int idx, out Type? type)
    {
        type = null;
        // The value at idx must already be known to be a table, since lua_rawgetp does not check.
        // The raw read also keeps ClassIndex from running.
        if (LuaNative.lua_rawgetp(l, idx, ClassKey) != LuaNative.TNumber)
        {
            LuaNative.lua_settop(l, -2);
            return false;
        }

        // A number with no integer form, such as 1.5, converts to 0 and is turned away by the
        // range check below.
        long id = LuaNative.lua_tointegerx(l, -1, null);
        LuaNative.lua_settop(l, -2);
        // pairs() over a class table shows its key, so a script can copy it into any table with any number.
        if (id <= 0 || id >= _metaById.Count)
        {
            return false;
        }

        type = _metaById[(int)id].Type;
        return true;
    }

    internal TypeMeta GetMeta(Type type)
    {
        if (_metas.TryGetValue(type, out TypeMeta? meta))
        {
            return meta;
        }

        // The id is the list's count before the add, so the add must follow directly: with only
        // the filler present, the first type gets id 1 and lands at index 1.
        meta = new TypeMeta(_metaById.Count, type);
        _metaById.Add(meta);
        _metas[type] = meta;
        // The metatable is built on the main state's stack, yet it serves coroutines too because
        // all threads of a state share the registry.
        IntPtr l = _env.State;
        int top = LuaNative.lua_gettop(l);
        LuaNative.lua_createtable(l, 0, 12);
        SetField(l, "__index", l2 => InstanceIndex(meta, l2));
        SetField(l, "__newindex", l2 => InstanceNewIndex(meta, l2));
        // Lua marks a userdata for finalization only if __gc is present when the metatable is
        // attached, so this field must be set before any object receives the metatable.
        SetField(l, "__gc", _env.CollectObject);
        SetField(l, "__tostring", l2 => PushText(l2, _env.ToHostObject(l2, 1)?.ToString() ?? "nil"));
        SetField(l, "__eq", l2 => PushEquals(l2));
        foreach ((string ev, string method, bool lenient) in Operators)
        {
            // Without FlattenHierarchy only operators declared on the type itself are found, not
            // those of a base class. An event without an operator is left out, and Lua then raises
            // its own error for the operation.
            MethodInfo[] ops = type.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name == method).ToArray();
            if (ops.Length > 0)
            {
                var group = new MethodGroup(_env, type.Name + "." + method, ops, null, lenient);
                LuaNative.PushString(l, ev);
                // Get leaves one value above the event name, giving lua_rawset its key at -2 and
                // value at -1 with the metatable at -3.
                group.Get(_env, l, null);
                LuaNative.lua_rawset(l, -3);
            }
        }

        // This makes a delegate callable as f(x) in Lua. Delegate and MulticastDelegate themselves
        // have no Invoke method and get no __call.
        if (typeof(Delegate).IsAssignableFrom(type) && type.GetMethod("Invoke") is { } invoke)
        {
            var call = new MethodGroup(_env, type.Name + ".Invoke", [invoke], type);
            LuaNative.PushString(l, "__call");
            call.Get(_env, l, null);
            LuaNative.lua_rawset(l, -3);
        }

        if (FindLength(type) is { } length)
        {
            var len = new ValueMember(type.Name + "." + length.Name, length);
            SetField(l, "__len", l2 => len.Get(_env, l2, _env.ToHostObject(l2, 1)));
        }

        LuaNative.PushString(l, "__name");
        LuaNative.PushString(l, type.FullName);
        LuaNative.lua_rawset(l, -3);
        // luaL_ref pops the metatable, so nothing may be added to it through the stack after this.
        // Indexers live on the TypeMeta instead, because InstanceIndex and InstanceNewIndex try
        // named members first.
        meta.MetatableRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        ResolveIndexers(meta);
        LuaNative.lua_settop(l, top);
        return meta;
    }

    /// <summary>
    /// Lookup turns away any name missing from this set before FindInstance runs, so every kind of
    /// member FindInstance can return must be listed here. Extra names do no harm: FindInstance
    /// then yields null. Skipping special names leaves out accessors such as get_X.
    /// </summary>
    private HashSet<string> DeclaredInstanceNames(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var names = new HashSet<string>(StringComparer.Ordinal);
        names.UnionWith(type.GetMethods(flags).Where(m => !m.IsSpecialName).Select(m => m.Name));
        names.UnionWith(type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0).Select(p => p.Name));
        names.UnionWith(type.GetFields(flags).Select(f => f.Name));
        names.UnionWith(type.GetEvents(flags).Select(e => e.Name));
        names.UnionWith(_extensionClasses
            .SelectMany(c => c.GetMethods(BindingFlags.Public | BindingFlags.Static))
            .Where(m => m.GetParameters() is { Length: > 0 } ps && ps[0].ParameterType.IsAssignableFrom(type))
            .Select(m => m.Name));
        return names;
    }

    /// <summary>
    /// The static counterpart, asked by ClassIndex and ClassNewIndex before FindStatic.
    /// FlattenHierarchy adds public static members of base classes, but nested types come from the
    /// type itself only.
    /// </summary>
    private HashSet<string> DeclaredStaticNames(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var names = new HashSet<string>(StringComparer.Ordinal);
        names.UnionWith(type.GetMethods(flags).Where(m => !m.IsSpecialName).Select(m => m.Name));
        names.UnionWith(type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0).Select(p => p.Name));
        names.UnionWith(type.GetFields(flags).Select(f => f.Name));
        names.UnionWith(type.GetEvents(flags).Select(e => e.Name));
        names.UnionWith(type.GetNestedTypes(BindingFlags.Public).Select(t => t.Name));
        if (_staticMethods.TryGetValue(type, out List<(Type Source, string Method)>? added))
        {
            names.UnionWith(added.Select(a => a.Method));
        }

        return names;
    }

    /// <summary>
    /// Consulted only when no ordinary method has the name, so one non-generic overload hides the
    /// generic ones.
    /// </summary>
    private static MethodInfo[] GenericDefinitions(Type type, BindingFlags flags, string name) =>
        type.GetMethods(flags).Where(m => m.Name == name && m.IsGenericMethodDefinition && !m.IsSpecialName).ToArray();

    /// <summary>
    /// Picks the property behind the # operator: Count before Length, and only one that returns int
    /// and has a public getter. An int[] shows no public Count, so its Length is used.
    /// </summary>
    private static PropertyInfo? FindLength(Type type)
    {
        PropertyInfo? p = type.GetProperty("Count", BindingFlags.Public | BindingFlags.Instance, null, typeof(int), [], null)
            ?? type.GetProperty("Length", BindingFlags.Public | BindingFlags.Instance, null, typeof(int), [], null);
        return p?.GetMethod is { IsPublic: true } ? p : null;
    }

    /// <summary>
    /// Counts the type and its base classes: null gives 0, object 1, string 2. A larger number
    /// therefore means a more derived declaring type.
    /// </summary>
    private static int Depth(Type? t)
    {
        int d = 0;
        for (; t is not null; t = t.BaseType)
        {
            d++;
        }

        return d;
    }

    /// <summary>
    /// Keeps one method per parameter list, the one declared deepest. If a base class and a derived
    /// class both contribute F(int), the derived one stays, while F(string) forms a group of its
    /// own.
    /// </summary>
    private static IEnumerable<MethodInfo> Dedupe(IEnumerable<MethodInfo> methods) =>
        methods
            .GroupBy(m => string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)))
            .Select(g => g.OrderByDescending(m => Depth(m.DeclaringType)).First());

    private int PushText(IntPtr l, string text)
    {
        LuaNative.PushString(l, text);
        return 1;
    }

    /// <summary>
    /// Lua calls __eq only after the two values proved not to be the same userdata. Equals lets two
    /// separately boxed structs with the same content match; an operand without a host object
    /// matches nothing.
    /// </summary>
    private int PushEquals(IntPtr l)
    {
        object? a = _env.ToHostObject(l, 1);
        object? b = _env.ToHostObject(l, 2);
        LuaNative.lua_pushboolean(l, a is not null && (ReferenceEquals(a, b) || a.Equals(b)) ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// Expects the target table on top of the stack and leaves it there; the name and function
    /// pushed above it put the table at -3.
    /// </summary>
    private void SetField(IntPtr l, string name, KeraLua.LuaFunction fn)
    {
        LuaNative.PushString(l, name);
        _env.PushGuarded(l, fn);
        LuaNative.lua_rawset(l, -3);
    }

    private void ResolveIndexers(TypeMeta meta)
    {
        Type type = meta.Type;
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            // Arrays have no public get_Item, so element access goes through Array.GetValue. The
            // index is passed on unchanged, so Lua counts array elements from 0 here, as C# does.
            meta.GetItem = new MethodGroup(_env, type.Name + "[]", [], type, extra: (env, l, first, top, self) =>
            {
                env.Push(l, ((Array)self!).GetValue(LuaArgs.Get<int>(env, l, first)));
                return 1;
            });
            // The value sits one slot after the index. It is converted to the element type first
            // because Array.SetValue only widens primitives and would refuse a double for a
            // float[].
            meta.SetItem = new MethodGroup(_env, type.Name + "[]", [], type, extra: (env, l, first, top, self) =>
            {
                ((Array)self!).SetValue(env.ToType(l, first + 1, element), LuaArgs.Get<int>(env, l, first));
                return 0;
            });
            return;
        }

        // Only indexers with a single index count: get_Item then has one parameter and set_Item
        // two, the index and the value. Overloads by index type, such as int and string, stay
        // together in one group.
        MethodInfo[] all = type.GetMethods(BindingFlags.Public | BindingFlags.Instance);
        MethodInfo[] getters = Dedupe(all.Where(m => m.Name == "get_Item" && m.GetParameters().Length == 1)).ToArray();
        MethodInfo[] setters = Dedupe(all.Where(m => m.Name == "set_Item" && m.GetParameters().Length == 2)).ToArray();
        if (getters.Length > 0)
        {
            meta.GetItem = new MethodGroup(_env, type.Name + "[]", getters, type);
        }

        if (setters.Length > 0)
        {
            meta.SetItem = new MethodGroup(_env, type.Name + "[]", setters, type);
        }
    }

    private LuaMember? FindInstance(TypeMeta meta, string name)
    {
        if (meta.InstanceByName.TryGetValue(name, out LuaMember? cached))
        {
            return cached;
        }

        Type type = meta.Type;
        string label = type.Name + "." + name;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        LuaMember? member = null;
        // The order of these branches decides what a name means: methods, generic methods,
        // properties, fields, events, then extension methods. The first kind that matches takes
        // the name alone, so an extension method never adds overloads to a type's own method.
        MethodInfo[] methods = Dedupe(type.GetMethods(flags)
            .Where(m => m.Name == name && !m.IsSpecialName && !m.ContainsGenericParameters)).ToArray();
        if (methods.Length > 0)
        {
            member = new MethodGroup(_env, label, methods, type);
        }
        else if (GenericDefinitions(type, flags, name) is { Length: > 0 } generic)
        {
            member = new GenericMethodGroup(_env, label, generic, type);
        }
        else if (type.GetProperties(flags).Where(p => p.Name == name && p.GetIndexParameters().Length == 0)
                     .OrderByDescending(p => Depth(p.DeclaringType)).FirstOrDefault() is { } prop)
        {
            // A property redeclared with new can appear once per class, and sorting by depth takes
            // the most derived one.
            member = new ValueMember(label, prop);
        }
        else if (type.GetFields(flags).Where(f => f.Name == name).OrderByDescending(f => Depth(f.DeclaringType)).FirstOrDefault() is { } field)
        {
            member = new ValueMember(label, field);
        }
        else if (type.GetEvents(flags).FirstOrDefault(e => e.Name == name) is { } ev)
        {
            member = new EventMember(label, ev);
        }
        else
        {
            MethodInfo[] ext = _extensionClasses
                .SelectMany(c => c.GetMethods(BindingFlags.Public | BindingFlags.Static))
                .Where(m => m.Name == name && !m.ContainsGenericParameters && m.GetParameters() is { Length: > 0 } ps
                            && ps[0].ParameterType.IsAssignableFrom(type))
                .ToArray();
            if (ext.Length > 0)
            {
                // Extension methods are static and take the object as an ordinary first argument,
                // so no instance type is given: transform:SetX(1) passes transform and 1 to the
                // method's two parameters.
                member = new MethodGroup(_env, label, ext, null);
            }
        }

        // A null is stored too, for example when the name's only match is a generic extension
        // method, which DeclaredInstanceNames lists but the search above skips.
        meta.InstanceByName[name] = member;
        return member;
    }

    private LuaMember? FindStatic(TypeMeta meta, string name)
    {
        if (meta.StaticByName.TryGetValue(name, out LuaMember? cached))
        {
            return cached;
        }

        Type type = meta.Type;
        string label = type.Name + "." + name;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        LuaMember? member = null;
        MethodInfo[] methods = Dedupe(type.GetMethods(flags)
            .Where(m => m.Name == name && !m.IsSpecialName && !m.ContainsGenericParameters)).ToArray();
        if (methods.Length > 0)
        {
            member = new MethodGroup(_env, label, methods, null);
        }
        else if (GenericDefinitions(type, flags, name) is { Length: > 0 } generic)
        {
            member = new GenericMethodGroup(_env, label, generic, null);
        }
        else if (type.GetProperties(flags).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0) is { } prop)
        {
            member = new ValueMember(label, prop);
        }
        else if (type.GetFields(flags).FirstOrDefault(f => f.Name == name) is { } field)
        {
            if (field.IsLiteral)
            {
                IntPtr l = _env.State;
                // A constant cannot change, so its Lua value is made once and kept by reference.
                // For an enum member the raw constant is the underlying number: a member equal to
                // 2 is pushed as 2, not as an enum object.
                _env.Push(l, field.GetRawConstantValue());
                member = new ConstantMember(label, _env.RefValue(l, -1));
                LuaNative.lua_settop(l, -2);
            }
            else
            {
                member = new ValueMember(label, field);
            }
        }
        else if (type.GetEvents(flags).FirstOrDefault(e => e.Name == name) is { } ev)
        {
            member = new EventMember(label, ev);
        }
        else if (type.GetNestedType(name, BindingFlags.Public) is { } nested)
        {
            IntPtr l = _env.State;
            // The member takes a second reference to the table that PushClass keeps for the nested
            // type, so both routes lead to the same class table. The pop afterwards leaves the
            // stack as it was.
            PushClass(l, nested);
            member = new ConstantMember(label, _env.RefValue(l, -1));
            LuaNative.lua_settop(l, -2);
        }
        else if (_staticMethods.TryGetValue(type, out List<(Type Source, string Method)>? added))
        {
            // This runs only if the target has no static member of that name, so added methods
            // never mix with the target's own overloads. Several sources added under one name do
            // share a group.
            MethodInfo[] extra = added.Where(a => a.Method == name)
                .SelectMany(a => a.Source.GetMethods(BindingFlags.Public | BindingFlags.Static))
                .Where(m => m.Name == name && !m.ContainsGenericParameters)
                .ToArray();
            if (extra.Length > 0)
            {
                member = new MethodGroup(_env, label, extra, null);
            }
        }

        meta.StaticByName[name] = member;
        return member;
    }

    /// <summary>Checked instance for a metamethod or accessor: our userdata, alive, not destroyed; else null and an error.</summary>
    private object? Self(TypeMeta meta, IntPtr l, out int error)
    {
        // A script can fetch a metamethod with getmetatable and call it with any value, so
        // argument 1 is checked even though Lua normally passes the object.
        LuaEnv.ObjectBox* box = _env.ToBox(l, 1);
        object? self = box == null ? null : _env.RawObject(box);
        if (self is null)
        {
            // RaiseError returns a code instead of throwing. The caller must hand it back to Lua
            // as its own result, or the error is lost.
            error = LuaHost.RaiseError(l, $"Failed to index '{meta.Type.Name}': not a live object.");
            return null;
        }

        if (_env.IsDestroyed is { } destroyed && destroyed(self))
        {
            error = LuaHost.RaiseError(l, $"Failed to index '{meta.Type.Name}': the object was destroyed.");
            return null;
        }

        error = 0;
        return self;
    }

    private int Assign(LuaMember m, IntPtr l, int idx, object self)
    {
        try
        {
            m.Set(_env, l, idx, self);
            return 0;
        }
        catch (LuaConversionException e)
        {
            // A failed conversion becomes a Lua error that names the member; other exceptions are
            // not caught here.
            return LuaHost.RaiseError(l, $"Failed to set '{m.Label}': {e.Message}.");
        }
    }

    private int InstanceIndex(TypeMeta meta, IntPtr l)
    {
        object? self = Self(meta, l, out int error);
        if (self is null)
        {
            return error;
        }

        // Named members win over the indexer. On a string-keyed dictionary d["Count"] is the same
        // expression as d.Count in Lua, so it reads the property, while d["apple"] finds no member
        // and goes to get_Item.
        if (LuaNative.lua_type(l, 2) == LuaNative.TString && Lookup(meta, l) is { } m)
        {
            return m.Get(_env, l, self);
        }

        if (meta.GetItem is { } getItem)
        {
            return getItem.Call(l);
        }

        // Reading an unknown name gives nil, so scripts can probe for a member; writing one raises
        // an error in InstanceNewIndex.
        LuaNative.lua_pushnil(l);
        return 1;
    }

    private int InstanceNewIndex(TypeMeta meta, IntPtr l)
    {
        object? self = Self(meta, l, out int error);
        if (self is null)
        {
            return error;
        }

        if (LuaNative.lua_type(l, 2) == LuaNative.TString && Lookup(meta, l) is { } m)
        {
            return Assign(m, l, 3, self);
        }

        if (meta.SetItem is { } setItem)
        {
            // An assignment has no results, so any count becomes 0, but the error sentinel must
            // pass through unchanged for the error to be raised.
            int n = setItem.Call(l);
            return n == LuaHost.ErrorSentinel ? n : 0;
        }

        return LuaHost.RaiseError(l, $"Failed to set '{meta.Type.Name}.{LuaNative.ToStringValue(l, 2)}': no such member.");
    }

    /// <summary>
    /// Finds the instance member named by the string at index 2, by address once its name is pinned. A name the type
    /// does not declare is answered from the declared-name set without caching or pinning anything, so indexing with
    /// arbitrary keys (an indexer's keys, probes of absent fields) leaves no trace.
    /// </summary>
    private LuaMember? Lookup(TypeMeta meta, IntPtr l)
    {
        nuint len;
        // The caller has checked that index 2 is a string; for a number this call would convert
        // the stack slot in place. The pointer is valid while that string stays on the stack.
        byte* p = LuaNative.lua_tostringfast(l, 2, &len);
        // A hit needs no decoding or hashing of text. It cannot be a stale match, because every
        // address in the map belongs to a string pinned in the names table.
        if (meta.ByPointer.TryGetValue((IntPtr)p, out LuaMember? m))
        {
            return m;
        }

        var bytes = new ReadOnlySpan<byte>(p, (int)len);
        HashSet<string> names = meta.InstanceNames ??= DeclaredInstanceNames(meta.Type);
        string? name;
        // UTF-8 never decodes to more chars than it has bytes (a two-byte letter gives one char, a
        // four-byte sequence two), so len chars are enough. The limit caps the buffer at 512 bytes
        // of stack.
        if (len <= 256)
        {
            Span<char> chars = stackalloc char[(int)len];
            int n = System.Text.Encoding.UTF8.GetChars(bytes, chars);
            // Searching by span allocates nothing for an unknown key, and a match returns the
            // string object already held by the set.
            if (!names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars[..n], out name))
            {
                return null;
            }
        }
        else if (!names.TryGetValue(System.Text.Encoding.UTF8.GetString(bytes), out name))
        {
            return null;
        }

        m = FindInstance(meta, name);
        // Lua does not intern strings longer than 40 bytes, so equal long names can have different
        // addresses. They take the route through the name set and InstanceByName each time.
        if (len <= 40)
        {
            // Short strings are interned: keeping this one alive keeps its address the key of every equal string.
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _namesRef);
            LuaNative.lua_pushvalue(l, 2);
            LuaNative.lua_pushboolean(l, 1);
            LuaNative.lua_rawset(l, -3);
            LuaNative.lua_settop(l, -2);
            meta.ByPointer[(IntPtr)p] = m;
        }

        return m;
    }

    private int ClassIndex(TypeMeta meta, IntPtr l)
    {
        string? name = LuaNative.lua_type(l, 2) == LuaNative.TString ? LuaNative.ToStringValue(l, 2) : null;
        // An undeclared name is answered with nil and not stored anywhere, so a method added later
        // by AddStaticMethod can still be found.
        LuaMember? m = name is null || !(meta.StaticNames ??= DeclaredStaticNames(meta.Type)).Contains(name) ? null : FindStatic(meta, name);
        if (m is null)
        {
            LuaNative.lua_pushnil(l);
            return 1;
        }

        m.Get(_env, l, null);
        // The metamethod is reachable through getmetatable, so the first argument need not be the class table.
        if (m is MethodGroup or GenericMethodGroup or ConstantMember && LuaNative.lua_type(l, 1) == LuaNative.TTable)
        {
            // Storing the member in the class table means Lua finds it next time without calling
            // __index. Properties, plain fields and events are left out because they must be read
            // afresh. With the value v on top, the pushes give v, key, v; the raw set takes two
            // and leaves v as the result.
            LuaNative.lua_pushvalue(l, 2);
            LuaNative.lua_pushvalue(l, -2);
            LuaNative.lua_rawset(l, 1);
        }

        return 1;
    }

    private int ClassNewIndex(TypeMeta meta, IntPtr l)
    {
        string? name = LuaNative.lua_type(l, 2) == LuaNative.TString ? LuaNative.ToStringValue(l, 2) : null;
        LuaMember? m = name is null || !(meta.StaticNames ??= DeclaredStaticNames(meta.Type)).Contains(name) ? null : FindStatic(meta, name);
        // Methods and constants cannot be assigned. Events can, because C.Clicked = C.Clicked + f
        // ends in an assignment.
        if (m is not (ValueMember or EventMember))
        {
            return LuaHost.RaiseError(l, $"Failed to set '{meta.Type.Name}.{name}': no such static member.");
        }

        try
        {
            m.Set(_env, l, 3, null);
        }
        catch (LuaConversionException e)
        {
            return LuaHost.RaiseError(l, $"Failed to set '{m.Label}': {e.Message}.");
        }

        return 0;
    }

    private int ClassCall(TypeMeta meta, IntPtr l)
    {
        if (meta.Constructor is null)
        {
            Type t = meta.Type;
            // Interfaces and static classes count as abstract, so they end up with no constructor.
            // Reflection does not list a struct's implicit parameterless constructor, which is why
            // value types get a default one as an extra.
            ConstructorInfo[] ctors = t.IsAbstract ? [] : t.GetConstructors();
            LuaInvoker? byDefault = t.IsValueType ? InvokerCompiler.DefaultConstructor(t) : null;
            meta.Constructor = new MethodGroup(_env, t.Name, ctors, null, extra: byDefault);
        }

        if (meta.Constructor.IsEmpty)
        {
            return LuaHost.RaiseError(l, $"Failed to construct '{meta.Type.Name}': no public constructor.");
        }

        // __call puts the class table itself at index 1, so Engine.Vector3(1, 2, 3) has its
        // arguments at 2 to 4.
        return meta.Constructor.CallFrom(l, 2);
    }

    /// <summary>
    /// Leaves a new table on the stack at each call; a namespace keeps one identity in Lua only
    /// because the caller stores the table in its parent.
    /// </summary>
    private void PushNamespaceTable(IntPtr l, string ns)
    {
        LuaNative.lua_createtable(l, 0, 8);
        LuaNative.lua_createtable(l, 0, 2);
        SetField(l, "__index", l2 => NamespaceIndex(ns, l2));
        LuaNative.lua_setmetatable(l, -2);
    }

    private int NamespaceIndex(string ns, IntPtr l)
    {
        if (LuaNative.lua_type(l, 2) != LuaNative.TString)
        {
            LuaNative.lua_pushnil(l);
            return 1;
        }

        // The table knows its full .NET name: with Engine standing for Orvik.Engine, Engine.Sub.X
        // is looked up as Orvik.Engine.Sub and then as Orvik.Engine.Sub.X.
        string full = ns + "." + LuaNative.ToStringValue(l, 2);
        // A type wins over a namespace of the same full name. A hidden type falls through to the
        // namespace test and otherwise reads as nil.
        if (FindType(full) is { } type && !_hidden.Contains(type))
        {
            PushClass(l, type);
        }
        else if (NamespaceExists(full))
        {
            PushNamespaceTable(l, full);
        }
        else
        {
            // A miss is not stored, so a type from an assembly loaded later can still be found
            // under this name.
            LuaNative.lua_pushnil(l);
            return 1;
        }

        if (LuaNative.lua_type(l, 1) == LuaNative.TTable)
        {
            LuaNative.lua_pushvalue(l, 2);
            LuaNative.lua_pushvalue(l, -2);
            LuaNative.lua_rawset(l, 1);
        }

        return 1;
    }

    private Type? FindType(string fullName)
    {
        if (_mappedTypes.TryGetValue(fullName, out Type? mapped))
        {
            return mapped;
        }

        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic)
            {
                continue;
            }

            Type? t = a.GetType(fullName, throwOnError: false);
            // An internal type of the same name does not end the search, so a public one in a
            // later assembly is still found. Nested types are not matched here; they are reached
            // through their outer class in FindStatic.
            if (t is { IsPublic: true })
            {
                return t;
            }
        }

        return null;
    }

    private bool NamespaceExists(string ns)
    {
        Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
        // The set is rebuilt when the number of loaded assemblies differs from the last build, so
        // namespaces of newly loaded assemblies appear.
        if (_knownNamespaces is null || _knownAssemblyCount != assemblies.Length)
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (Assembly a in assemblies.Where(a => !a.IsDynamic))
            {
                Type?[] types;
                try
                {
                    types = a.GetExportedTypes();
                }
                catch (Exception e) when (e is ReflectionTypeLoadException or NotSupportedException or FileNotFoundException)
                {
                    // An assembly whose exported types cannot be listed adds no namespaces, but
                    // the scan goes on with the others.
                    continue;
                }

                foreach (Type? t in types)
                {
                    // Adds the namespace and each of its parents: A.B.C gives A.B.C, A.B and A, so
                    // a parent without types of its own can still be walked through. Meeting a
                    // name already in the set ends the loop, since its parents went in with it.
                    for (string? n = t?.Namespace; !string.IsNullOrEmpty(n); n = n.Contains('.') ? n[..n.LastIndexOf('.')] : null)
                    {
                        if (!set.Add(n))
                        {
                            break;
                        }
                    }
                }
            }

            _knownNamespaces = set;
            _knownAssemblyCount = assemblies.Length;
        }

        return _knownNamespaces.Contains(ns);
    }
}
