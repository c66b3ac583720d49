/*
 * Deep-copies object trees at run time. The public overloads check the source and end in CopyTree,
 * or hand over to a template. CopyTree works in passes over one map from source to copy:
 * CloneObjects builds objects and transforms, CloneComponents adds components, CopyFields fills
 * them through CopyValue, and OnDeserialized follows. A field can refer to a component later in
 * the tree, so the copies must exist before references are translated. The copy's root stays
 * inactive until the end, so Awake and OnEnable meet finished data.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Orvik.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies an object with its children and components. The copy's root is named with "(Clone)"; authored
    /// fields are copied, and references into the copied tree point at the copies. Awake and OnEnable of the
    /// copy run before this returns (when active).
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        ObjectDestroyedException.ThrowIfDestroyed(original);
        return CopyTree(original, parent, worldPositionStays, null);
    }

    /// <summary>
    /// Position and rotation are world values even when a parent is given, because they are applied
    /// after re-parenting; scale still comes from the original.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        ObjectDestroyedException.ThrowIfDestroyed(original);
        return CopyTree(original, parent, false, (position, rotation));
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        SceneObject copy = Instantiate(original.SceneObject, parent, worldPositionStays);
        int index = original.SceneObject.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null, bool worldPositionStays = false) =>
        template.Instantiate(parent, worldPositionStays);

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    private static SceneObject CopyTree(SceneObject original, Transform? parent, bool worldPositionStays, (Vector3, Quaternion)? placement)
    {
        GameEngine engine = original.EngineInstance;
        engine.AssertMainThread();
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject root = CloneObjects(original, engine, null, map);
        try
        {
            root.Name = original.Name + "(Clone)";
            // Place like the original's world placement, then re-parent.
            root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            // The copy has no parent yet, so the original's world scale can be stored as its local
            // scale.
            root.Transform.LocalScale = original.Transform.LossyScale;
            // A snapshot is needed because CloneComponents adds entries, and adding to a
            // dictionary makes its running enumeration throw.
            foreach (var (src, dst) in map.ToArray())
            {
                if (src is SceneObject so)
                {
                    CloneComponents(so, (SceneObject)dst, map);
                }
            }
            foreach (var (src, dst) in map.ToArray())
            {
                if (src is Component sc)
                {
                    CopyFields(sc, (Component)dst, map);
                }
            }
            // A separate pass, so that a hook which reads another copied component finds its
            // fields already filled in.
            foreach (var (src, dst) in map)
            {
                if (src is Component)
                {
                    ((Component)dst).OnDeserialized();
                }
            }
            if (parent is not null)
            {
                if (worldPositionStays)
                {
                    root.Transform.SetParent(parent, worldPositionStays: true);
                }
                else
                {
                    root.Transform.SetParent(parent, worldPositionStays: false);
                    // Takes the original's own placement again in place of the world placement set
                    // above, so the copy sits under the new parent as the original sits under its
                    // own.
                    root.Transform.CopyPlacementFrom(original.Transform);
                }
            }
            if (placement is { } p)
            {
                root.Transform.SetPositionAndRotation(p.Item1, p.Item2);
            }
        }
        catch
        {
            // Takes the half-built copy out of the scene, so a hook or constructor that throws in
            // these passes leaves no partial tree behind.
            root.DestroyNow();
            throw;
        }
        // Tests the original's own flag, not its effective state: an active object under an
        // inactive parent still gives an active copy when the new parent is active or absent.
        if (original._activeSelf)
        {
            root.SetActive(true);
        }
        return root;
    }

    private static SceneObject CloneObjects(SceneObject src, GameEngine engine, SceneObject? parent, Dictionary<EngineObject, EngineObject> map)
    {
        // The root starts inactive whatever the source says, while descendants keep their own
        // flag. The constructor makes the copy a root of the active scene, and SetParent below
        // then moves a descendant under its parent.
        var copy = new SceneObject(src.Name, engine, parent is null ? false : src._activeSelf, [src._transform.GetType()])
        {
            _layer = src._layer,
            _tag = src._tag,
        };
        map[src] = copy;
        map[src._transform] = copy._transform;
        copy._transform.CopyPlacementFrom(src._transform);
        if (parent is not null)
        {
            copy._transform.SetParent(parent._transform, worldPositionStays: false);
        }
        foreach (Transform child in src._transform.ChildList)
        {
            CloneObjects(child.SceneObject, engine, copy, map);
        }
        return copy;
    }

    private static void CloneComponents(SceneObject src, SceneObject dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (Component c in src.ComponentList)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            Component copy = dst.AddComponent(c.GetType());
            if (c is Behaviour b)
            {
                ((Behaviour)copy).Enabled = b.Enabled;
            }
            map[c] = copy;
        }
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (SerializedMember m in SerializedMembers.Get(src.GetType()))
        {
            object? value = m.Field.GetValue(src);
            // Objects of classes that are not authored data (event hubs, services) stay the copy's own.
            if (value is not null && IsUnserializableClass(value.GetType()))
            {
                // The copy keeps the instance its own constructor made, if any. A null value does
                // not come here and is copied as null.
                continue;
            }
            m.Field.SetValue(dst, CopyValue(value, m.Field.FieldType, map, 0));
        }
    }

    /// <summary>
    /// True for plain classes without the Serializable attribute. Strings, arrays, generic lists,
    /// engine objects and delegates go on to CopyValue, and so do structs, for which IsClass is
    /// false.
    /// </summary>
    private static bool IsUnserializableClass(Type t) =>
        t.IsClass && t != typeof(string) && !t.IsArray && !typeof(EngineObject).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t) && !t.IsDefined(typeof(SerializableAttribute), false)
        && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>
    /// Nested serializable objects are not recorded in the map, so two fields that share one such
    /// object end up with a copy each.
    /// </summary>
    private static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // A reference into the copied tree turns into its counterpart; one that points
                // outside the tree is kept as it is.
                return map.TryGetValue(eo, out EngineObject? mapped) ? mapped : eo;
            case string:
                return value;
            case Array arr:
            {
                Type elem = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elem, arr.Length);
                for (int i = 0; i < arr.Length; i++)
                {
                    copy.SetValue(CopyValue(arr.GetValue(i), elem, map, depth + 1), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                Type elem = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? item in list)
                {
                    copy.Add(CopyValue(item, elem, map, depth + 1));
                }
                return copy;
            }
        }
        Type type = value.GetType();
        // The depth limit ends cycles. A serializable object whose field points to itself is
        // copied at depths 0 to 8, nine times, and at depth 9 the source object itself is
        // returned.
        if (type.IsPrimitive || type.IsEnum || depth > 8 || typeof(Delegate).IsAssignableFrom(type))
        {
            return value;
        }
        if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false))
        {
            SerializedMember[] members = SerializedMembers.Get(type);
            if (members.Length == 0)
            {
                return value;
            }
            // Reading a struct-typed field boxes a fresh copy, so its members can be rewritten in
            // place. A class needs a public parameterless constructor; without one the source
            // instance is shared.
            object copy = type.IsValueType ? value : (type.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(type)! : value);
            if (ReferenceEquals(copy, value) && !type.IsValueType)
            {
                return value;
            }
            foreach (SerializedMember m in members)
            {
                m.Field.SetValue(copy, CopyValue(m.Field.GetValue(value), m.Field.FieldType, map, depth + 1));
            }
            return copy;
        }
        // Reached by classes without the Serializable attribute inside arrays, lists or nested
        // members, which CopyFields does not filter. Source and copy share them.
        return value;
    }
}
