/*
 * Parses JSON into a TemplateDocument in two passes and throws a TemplateException with a JSON
 * path at the first mistake. ReadDocument first lets ReadNode build the whole node tree, filling
 * _byPath and _pending on the way. It then runs ReadComponents over _pending, when any path in the
 * file can be looked up. Field values go through Convert, which picks a TemplateValue by the
 * field's type and calls itself for nested lists and objects. The two collections belong to a
 * single read, so Read makes a new reader each time.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Orvik.Engine;

/// <summary>
/// Reads object templates and scenes from JSON and checks everything (types, fields, values, references,
/// assets) before anything is built, so bad data never leaves half an object tree behind.
/// </summary>
internal sealed class TemplateReader
{
    private readonly string _source;
    /// <summary>
    /// May be null; that matters only once the file contains an asset reference.
    /// </summary>
    private readonly IAssetResolver? _resolver;
    /// <summary>
    /// Targets for references, keyed by slash-joined names. Lookup is case-sensitive.
    /// </summary>
    private readonly Dictionary<string, TemplateNode> _byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Nodes whose transform and components are still to be read, parents before their children.
    /// Entries stay in the list after they are read, and the HasPending methods search it.
    /// </summary>
    private readonly List<(TemplateNode Node, JsonElement Element, string Location)> _pending = [];

    /// <summary>
    /// Keys allowed for an object entry, checked by CheckKeys. Transform entries have no such list,
    /// because their unknown keys are looked up as fields.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "layer", "tag", "active", "transform", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    private static readonly string[] SceneKeys = ["name", "objects"];

    private TemplateReader(string source, IAssetResolver? resolver)
    {
        _source = source;
        _resolver = resolver;
    }

    public static TemplateDocument Read(string json, string sourceName, IAssetResolver? resolver, bool isScene)
    {
        var reader = new TemplateReader(sourceName, resolver);
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted so that files can be edited by hand.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new TemplateException(sourceName, $"line {e.LineNumber + 1}", "the file is not valid JSON", e);
        }
        using (doc)
        {
            // Must come first: the later steps read names and strings without guarding against
            // invalid text.
            reader.CheckText(doc.RootElement, "$");
            return reader.ReadDocument(doc.RootElement, isScene);
        }
    }

    /// <summary>
    /// Every name and string must be Unicode text: an escaped lone surrogate ("\ud800") parses as JSON but cannot
    /// become a .NET string, so it is refused here, with its place, before anything reads it.
    /// </summary>
    private void CheckText(JsonElement e, string at)
    {
        // Numbers, booleans and null hold no text and need no check.
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        // The place given is the containing object, since the key itself cannot be
                        // turned into text.
                        throw Error(at, "a key is not valid Unicode text (it holds a lone surrogate)");
                    }
                    CheckText(p.Value, at + "." + name);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    CheckText(item, $"{at}[{i++}]");
                }
                break;
            case JsonValueKind.String:
                try
                {
                    // Called only for the exception it throws on bad text; the string is not used.
                    e.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw Error(at, "the text is not valid Unicode (it holds a lone surrogate)");
                }
                break;
        }
    }

    private TemplateDocument ReadDocument(JsonElement root, bool isScene)
    {
        // TryGetProperty throws on anything but an object, so the kind is checked before the first
        // lookup.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Error("$", "the top level is not an object");
        }
        var roots = new List<TemplateNode>();
        string? name = null;
        // A scene wraps a list of root objects, which may be empty, while an object template is
        // itself the single root node.
        if (isScene)
        {
            CheckKeys(root, SceneKeys, "$");
            // Stays null when the scene has no name, which leaves the choice of a fallback to the
            // caller.
            name = OptionalString(root, "name", "$");
            if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            {
                throw Error("$.objects", "a scene lists its root objects in \"objects\"");
            }
            int i = 0;
            foreach (JsonElement o in objects.EnumerateArray())
            {
                roots.Add(ReadNode(o, $"$.objects[{i++}]", parentPath: null));
            }
        }
        else
        {
            roots.Add(ReadNode(root, "$", parentPath: null));
            name = roots[0].Name;
        }
        // Components last: references may point at objects that come later in the file.
        foreach (var (node, element, location) in _pending)
        {
            // ReadComponents must not add to _pending, because the list is being enumerated here.
            ReadComponents(node, element, location);
        }
        return new TemplateDocument { SourceName = _source, Name = name, Roots = roots };
    }

    /// <summary>
    /// First pass for one object and, by recursion, its subtree. It reads what needs no other
    /// object and leaves the transform and components for the second pass.
    /// </summary>
    private TemplateNode ReadNode(JsonElement e, string at, string? parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(at, "an object entry is not a JSON object");
        }
        CheckKeys(e, ObjectKeys, at);
        string name = OptionalString(e, "name", at) ?? SceneObject.DefaultName;
        // A hand under an arm under a root gets "Root/Arm/Hand". In a scene the path starts at the
        // root object's name, without the scene's.
        string path = parentPath is null ? name : parentPath + "/" + name;
        int layer = 0;
        if (e.TryGetProperty("layer", out JsonElement le))
        {
            // The kind is tested first because TryGetInt32 throws on a non-number. It returns
            // false for a fraction such as 1.5 or a number too large for an int, so those get the
            // same error.
            if (le.ValueKind != JsonValueKind.Number || !le.TryGetInt32(out layer) || layer is < 0 or > 31)
            {
                throw Error(at + ".layer", "a layer is a whole number from 0 to 31");
            }
        }
        bool active = true;
        if (e.TryGetProperty("active", out JsonElement ae))
        {
            active = ae.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(at + ".active", "expected true or false"),
            };
        }
        var node = new TemplateNode
        {
            Name = name,
            Path = path,
            Layer = layer,
            Tag = OptionalString(e, "tag", at) ?? SceneObject.DefaultTag,
            Active = active,
        };
        // When two objects share a path, the first in file order keeps it, and references to that
        // path reach only that one.
        _byPath.TryAdd(path, node);
        // Added before the children are visited, which gives the parents-first order. Clone
        // detaches the element from the JsonDocument's lifetime.
        _pending.Add((node, e.Clone(), at));
        if (e.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw Error(at + ".children", "expected an array");
            }
            int i = 0;
            foreach (JsonElement c in children.EnumerateArray())
            {
                node.Children.Add(ReadNode(c, $"{at}.children[{i++}]", path));
            }
        }
        return node;
    }

    /// <summary>
    /// Second pass for one object. Both "transform" and "components" may be absent, but a present
    /// entry of the wrong kind is an error.
    /// </summary>
    private void ReadComponents(TemplateNode node, JsonElement e, string at)
    {
        if (e.TryGetProperty("transform", out JsonElement te))
        {
            ReadTransform(node, te, at + ".transform");
        }
        if (!e.TryGetProperty("components", out JsonElement comps))
        {
            return;
        }
        if (comps.ValueKind != JsonValueKind.Array)
        {
            throw Error(at + ".components", "expected an array");
        }
        int i = 0;
        foreach (JsonElement c in comps.EnumerateArray())
        {
            string cat = $"{at}.components[{i++}]";
            if (c.ValueKind != JsonValueKind.Object)
            {
                throw Error(cat, "a component entry is not a JSON object");
            }
            CheckKeys(c, ComponentKeys, cat);
            string typeName = OptionalString(c, "type", cat) ?? throw Error(cat + ".type", "the component type is missing");
            Type type = ComponentTypes.Find(typeName) ?? throw Error(cat + ".type", $"unknown component type '{typeName}'");
            // An object gets its one transform from TransformType when it is created, so a
            // transform type is refused as an ordinary component.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                throw Error(cat + ".type", $"'{typeName}' is a transform; give it as \"transform\": {{ \"type\": … }}");
            }
            bool enabled = true;
            if (c.TryGetProperty("enabled", out JsonElement en))
            {
                enabled = en.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Error(cat + ".enabled", "expected true or false"),
                };
            }
            var comp = new TemplateComponent { Type = type, Enabled = enabled };
            if (c.TryGetProperty("fields", out JsonElement fields))
            {
                ReadFields(type, fields, cat + ".fields", comp.Fields);
            }
            // The component joins the node only after its fields are read. A field that refers to
            // its own component is therefore matched through the pending JSON, not through
            // node.Components.
            node.Components.Add(comp);
        }
    }

    private void ReadTransform(TemplateNode node, JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(at, "expected an object");
        }
        // Runs over the keys twice. "type" may be written after the fields of a transform
        // subclass, so the type has to be settled before any of those fields is looked up.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string pat = at + "." + p.Name;
            switch (p.Name)
            {
                case "type":
                    if (p.Value.ValueKind != JsonValueKind.String)
                    {
                        throw Error(pat, "the transform type is a type name in a string");
                    }
                    string typeName = p.Value.GetString()!;
                    Type? t = ComponentTypes.Find(typeName);
                    if (t is null || !typeof(Transform).IsAssignableFrom(t))
                    {
                        throw Error(pat, $"unknown transform type '{typeName}'");
                    }
                    node.TransformType = t;
                    break;
                case "localPosition":
                    // Produce can take a null build here because Convert gives a ConstantValue for
                    // vector and quaternion types, and that ignores the build. JSON null has
                    // already been refused, as these are value types.
                    node.LocalPosition = (Vector3)Convert(p.Value, typeof(Vector3), pat).Produce(null!)!;
                    break;
                case "localScale":
                    node.LocalScale = (Vector3)Convert(p.Value, typeof(Vector3), pat).Produce(null!)!;
                    break;
                case "localRotation":
                    // Authored numbers need not have unit length: [0, 0, 0, 2] is stored as (0, 0,
                    // 0, 1).
                    node.LocalRotation = Quaternion.Normalize((Quaternion)Convert(p.Value, typeof(Quaternion), pat).Produce(null!)!);
                    break;
                case "localEulerAngles":
                    // Writes the same property as localRotation, so when both are given the later
                    // key in the file wins.
                    node.LocalRotation = Mathf.Euler((Vector3)Convert(p.Value, typeof(Vector3), pat).Produce(null!)!);
                    break;
            }
        }
        // Fields of a transform subclass (rectangle transforms): every other key.
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // These names must match the cases of the switch above; a key handled there but
            // missing here would also be looked up as a field.
            if (p.Name is "type" or "localPosition" or "localScale" or "localRotation" or "localEulerAngles")
            {
                continue;
            }
            // SerializedMembers stops at Transform, so a plain transform has no authored fields
            // and a misspelt key such as "localPositon" ends in an error.
            node.TransformFields.Add(ReadField(node.TransformType, p, at));
        }
    }

    /// <summary>
    /// Serves components and nested data objects alike. Fields the file leaves out get no
    /// assignment and keep the value their constructor gave them.
    /// </summary>
    private void ReadFields(Type type, JsonElement fields, string at, List<TemplateAssignment> into)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw Error(at, "expected an object of field values");
        }
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            into.Add(ReadField(type, p, at));
        }
    }

    private TemplateAssignment ReadField(Type type, JsonProperty p, string at)
    {
        string fat = at + "." + p.Name;
        // The key goes through the same name rules as the fields, so "speed" finds a field called
        // _speed or m_Speed.
        SerializedMember member = SerializedMembers.Find(type, p.Name)
            ?? throw Error(fat, $"{type.Name} has no field '{p.Name}'");
        if (member.Field.GetCustomAttributes(typeof(SerializeRangeAttribute), false) is [SerializeRangeAttribute range])
        {
            // Checked on the raw JSON before conversion, so an overlong list is refused before its
            // items are read.
            CheckRange(p.Value, range, fat);
        }
        return new TemplateAssignment(member.Field, Convert(p.Value, member.Field.FieldType, fat));
    }

    private void CheckRange(JsonElement v, SerializeRangeAttribute range, string at)
    {
        // A number is judged by its value and an array by its length. Other kinds give null and
        // are left for Convert to accept or refuse.
        double? value = v.ValueKind switch
        {
            JsonValueKind.Number => v.GetDouble(),
            JsonValueKind.Array => v.GetArrayLength(),
            _ => null,
        };
        // Both ends are allowed: with 0 to 100, the values 0 and 100 pass and 100.5 is refused.
        if (value is { } x && !(x >= range.Min && x <= range.Max))
        {
            string what = v.ValueKind == JsonValueKind.Array ? $"{x} entries are" : $"{v.GetRawText()} is";
            throw Error(at, FormattableString.Invariant($"{what} outside the allowed range {range.Min} to {range.Max}"));
        }
    }

    /// <summary>
    /// Chooses the conversion by the field's type, not by the look of the JSON. The order of the
    /// tests matters: special cases come before the general ones, and plain data objects come last.
    /// </summary>
    private TemplateValue Convert(JsonElement v, Type type, string at)
    {
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // A nullable field takes null or whatever its underlying type takes; 5 for an int? is
            // stored as a plain boxed int, which reflection accepts.
            return v.ValueKind == JsonValueKind.Null ? new ConstantValue(null) : Convert(v, underlying, at);
        }
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
            {
                throw Wrong(at, type, v);
            }
            // An explicit null overwrites the field's default, unlike leaving the key out.
            return new ConstantValue(null);
        }
        if (type == typeof(string))
        {
            return v.ValueKind == JsonValueKind.String ? new ConstantValue(v.GetString()) : throw Wrong(at, type, v);
        }
        if (type == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => new ConstantValue(true),
                JsonValueKind.False => new ConstantValue(false),
                _ => throw Wrong(at, type, v),
            };
        }
        if (type.IsEnum)
        {
            // Names match in any case. Enum.TryParse also takes comma-separated names, which
            // combine into one flags value.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: true, out object? ev))
            {
                return new ConstantValue(ev);
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long ln))
            {
                // A number is taken as the underlying value, whether or not a member is defined
                // for it.
                return new ConstantValue(Enum.ToObject(type, ln));
            }
            throw Wrong(at, type, v);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return new ConstantValue(Number(v, type, at));
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return new ConstantValue(VectorValue(v, type, at));
        }
        if (type == typeof(Color) || type == typeof(Color32))
        {
            return new ConstantValue(ColorValue(v, type, at));
        }
        if (type == typeof(Rect))
        {
            float[] f = Floats(v, 4, 4, at, type, ["x", "y", "width", "height"]);
            return new ConstantValue(new Rect(f[0], f[1], f[2], f[3]));
        }
        // Tested before EngineObject, so scene objects and components are read as references
        // inside this file, while the remaining engine types are read as assets.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            return Reference(v, type, at);
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return Asset(v, type, at);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return Collection(v, type, type.GetElementType()!, at);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Collection(v, type, type.GetGenericArguments()[0], at);
        }
        // Plain data types: a struct, or a concrete class with a public parameterless constructor,
        // which ObjectValue needs to create it. Their fields follow the same rules as component
        // fields, so they can nest.
        if (v.ValueKind == JsonValueKind.Object && !type.IsAbstract && !type.IsInterface
            && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null) && type != typeof(object))
        {
            var fields = new List<TemplateAssignment>();
            ReadFields(type, v, at, fields);
            return new ObjectValue(type, [.. fields]);
        }
        throw Error(at, $"a {Describe(v)} cannot be stored in a field of type {type.Name}");
    }

    /// <summary>
    /// Converts items one by one with their index in the place, so an error names the entry, for
    /// example "fields.points[2]". An empty array gives an empty collection, not null.
    /// </summary>
    private ListValue Collection(JsonElement v, Type collection, Type element, string at)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Wrong(at, collection, v);
        }
        var items = new List<TemplateValue>();
        int i = 0;
        foreach (JsonElement item in v.EnumerateArray())
        {
            items.Add(Convert(item, element, $"{at}[{i++}]"));
        }
        return new ListValue(collection, element, [.. items]);
    }

    /// <summary>
    /// Checks during reading that the target object exists and has the wanted component. The
    /// returned value keeps only the node and type, and the live object is looked up in each build.
    /// </summary>
    private ReferenceValue Reference(JsonElement v, Type type, string at)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out JsonElement r) || r.ValueKind != JsonValueKind.String)
        {
            throw Error(at, $"a reference to a {type.Name} is {{ \"ref\": \"path/of/object\" }}");
        }
        // Slashes at the ends are ignored, so "/Root/Arm/" and "Root/Arm" are the same path.
        string path = r.GetString()!.Trim('/');
        TemplateNode target = _byPath.GetValueOrDefault(path)
            ?? throw Error(at, $"dangling reference: no object at path '{path}' in this file");
        Type wanted = type;
        if (v.TryGetProperty("component", out JsonElement ce) && ce.ValueKind == JsonValueKind.String)
        {
            string cn = ce.GetString()!;
            // "component" narrows the reference to a more derived type than the field declares. It
            // must still fit the field, or storing it would fail during the build.
            wanted = ComponentTypes.Find(cn) ?? throw Error(at + ".component", $"unknown component type '{cn}'");
            if (!type.IsAssignableFrom(wanted))
            {
                throw Error(at + ".component", $"a {wanted.Name} cannot be stored in a field of type {type.Name}");
            }
        }
        // A SceneObject needs no further check, and transforms are tested next. For other types,
        // node.Components covers what has been read, and the pending JSON covers later objects and
        // the component being read now.
        if (wanted != typeof(SceneObject) && !typeof(Transform).IsAssignableFrom(wanted)
            && !target.Components.Any(c => wanted.IsAssignableFrom(c.Type)) && !HasPendingComponent(target, wanted))
        {
            throw Error(at, $"dangling reference: '{path}' has no {wanted.Name}");
        }
        // A plain Transform exists on any target. A subclass has to match the target's
        // TransformType, which may still be the default if that object is not read yet, hence the
        // look at its JSON.
        if (typeof(Transform).IsAssignableFrom(wanted) && wanted != typeof(Transform) && !wanted.IsAssignableFrom(target.TransformType)
            && !HasPendingTransform(target, wanted))
        {
            throw Error(at, $"dangling reference: '{path}' has no {wanted.Name}");
        }
        return new ReferenceValue(target, wanted);
    }

    /// <summary>Components of objects later in the file are not read yet; look at their JSON.</summary>
    private bool HasPendingComponent(TemplateNode node, Type wanted)
    {
        foreach (var (n, e, _) in _pending)
        {
            // Malformed entries are passed over here; ReadComponents reports them when it reaches
            // that object.
            if (n != node || !e.TryGetProperty("components", out JsonElement comps) || comps.ValueKind != JsonValueKind.Array)
            {
                continue;
            }
            foreach (JsonElement c in comps.EnumerateArray())
            {
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String
                    && ComponentTypes.Find(t.GetString()!) is { } type && wanted.IsAssignableFrom(type))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Counterpart of HasPendingComponent for the "type" in an object's transform entry. Without
    /// that key the answer is false, as the object then has a plain Transform.
    /// </summary>
    private bool HasPendingTransform(TemplateNode node, Type wanted)
    {
        foreach (var (n, e, _) in _pending)
        {
            if (n == node && e.TryGetProperty("transform", out JsonElement te) && te.ValueKind == JsonValueKind.Object
                && te.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String
                && ComponentTypes.Find(t.GetString()!) is { } type && wanted.IsAssignableFrom(type))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Resolves the asset while reading, so a missing one is reported with its place in the file,
    /// and the copies built later share the resolved instance.
    /// </summary>
    private ConstantValue Asset(JsonElement v, Type type, string at)
    {
        string? address = null, guid = null;
        if (v.ValueKind == JsonValueKind.Object)
        {
            // An address takes precedence; "guid" is looked at only when there is no "asset"
            // string.
            if (v.TryGetProperty("asset", out JsonElement a) && a.ValueKind == JsonValueKind.String)
            {
                address = a.GetString();
            }
            else if (v.TryGetProperty("guid", out JsonElement g) && g.ValueKind == JsonValueKind.String)
            {
                guid = g.GetString();
            }
        }
        if (address is null && guid is null)
        {
            throw Error(at, $"an asset reference is {{ \"asset\": \"address\" }} or {{ \"guid\": \"…\" }}");
        }
        var key = new AssetKey(address, guid);
        // Raised only here, so a file without asset references can be read with no resolver.
        if (_resolver is null)
        {
            throw Error(at, $"dangling asset reference '{key}': no asset resolver is installed");
        }
        EngineObject? asset;
        try
        {
            asset = _resolver.Resolve(key, type);
        }
        catch (Exception e)
        {
            // Whatever the resolver throws is wrapped to add the file and place, with the first
            // exception kept as the inner one.
            throw new TemplateException(_source, at, $"asset '{key}' could not be resolved: {e.Message}", e);
        }
        if (asset is null)
        {
            throw Error(at, $"dangling asset reference: no {type.Name} at '{key}'");
        }
        // The resolver's answer is checked against the field's type, because a mismatch would
        // otherwise surface only when the field is set during a build.
        if (!type.IsInstanceOfType(asset))
        {
            throw Error(at, $"asset '{key}' is a {asset.GetType().Name}, not a {type.Name}");
        }
        return new ConstantValue(asset);
    }

    private object Number(JsonElement v, Type type, string at)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw Wrong(at, type, v);
        }
        try
        {
            if (type == typeof(float))
            {
                return v.GetSingle();
            }
            if (type == typeof(double))
            {
                return v.GetDouble();
            }
            if (type == typeof(decimal))
            {
                return v.GetDecimal();
            }
            // Char counts as a primitive type and so arrives here, but a number is not accepted
            // for it.
            if (type == typeof(char))
            {
                throw Wrong(at, type, v);
            }
            // Integer types are read as a long first. Only a ulong field gets a second try, for
            // values above long's maximum. A fraction such as 1.5 fails both and is refused, not
            // rounded.
            if (!v.TryGetInt64(out long l) && !(type == typeof(ulong) && v.TryGetUInt64(out _)))
            {
                throw Error(at, $"{v.GetRawText()} is not a whole number for a field of type {type.Name}");
            }
            // ChangeType checks the range of the narrower type: 300 for a byte field overflows and
            // is reported below as out of range. The System prefix is needed because Convert is
            // also a method of this class.
            return type == typeof(ulong) ? v.GetUInt64() : System.Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Error(at, $"{v.GetRawText()} is out of range for {type.Name}");
        }
    }

    private object VectorValue(JsonElement v, Type type, string at)
    {
        if (type == typeof(Vector2))
        {
            float[] f = Floats(v, 2, 2, at, type, ["x", "y"]);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] f = Floats(v, 2, 3, at, type, ["x", "y", "z"]);
            // Two numbers are enough for a Vector3: [1, 2] becomes (1, 2, 0).
            return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f);
        }
        float[] q = Floats(v, 4, 4, at, type, ["x", "y", "z", "w"]);
        return type == typeof(Vector4) ? new Vector4(q[0], q[1], q[2], q[3]) : new Quaternion(q[0], q[1], q[2], q[3]);
    }

    private object ColorValue(JsonElement v, Type type, string at)
    {
        Color c;
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!.TrimStart('#');
            // The length is checked as well, because parsing alone would accept shorter forms such
            // as "FFF".
            if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
            {
                throw Error(at, $"'{v.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
            }
            if (s.Length == 6)
            {
                // Six digits carry no alpha, so they move up one byte and get an opaque one:
                // FF8000 becomes FF8000FF, which splits into 255, 128, 0 and 255.
                hex = (hex << 8) | 0xFF;
            }
            var c32 = new Color32((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
            return type == typeof(Color32) ? c32 : c32.ToColor();
        }
        float[] f = Floats(v, 3, 4, at, type, ["r", "g", "b", "a"]);
        if (type == typeof(Color32))
        {
            foreach (float x in f)
            {
                // Checked before the casts to byte, which would otherwise drop fractions and lose
                // values above 255.
                if (x is < 0 or > 255 || x != MathF.Floor(x))
                {
                    throw Error(at, "Color32 channels are whole numbers from 0 to 255");
                }
            }
            return new Color32((byte)f[0], (byte)f[1], (byte)f[2], f.Length > 3 ? (byte)f[3] : (byte)255);
        }
        // Color channels count 1 as opaque, where Color32 uses 255. No range is enforced for them
        // here.
        c = new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        return c;
    }

    /// <summary>
    /// Reads numbers from an array, or from an object by the given names in their order. The result
    /// holds between min and max numbers, so callers with an optional last number must test the
    /// length.
    /// </summary>
    private float[] Floats(JsonElement v, int min, int max, string at, Type type, string[] names)
    {
        var result = new List<float>();
        if (v.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement x in v.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number)
                {
                    throw Wrong(at, type, v);
                }
                result.Add(x.GetSingle());
            }
        }
        else if (v.ValueKind == JsonValueKind.Object)
        {
            foreach (string n in names)
            {
                if (v.TryGetProperty(n, out JsonElement x))
                {
                    if (x.ValueKind != JsonValueKind.Number)
                    {
                        throw Wrong(at + "." + n, typeof(float), x);
                    }
                    result.Add(x.GetSingle());
                }
                else if (result.Count < min)
                {
                    // Fills a missing name only until min is reached, which keeps later numbers in
                    // position: {"z": 5} for a Vector3 gives 0, 0, 5. A missing "w" becomes 1, so
                    // an empty object read as a quaternion is the identity.
                    result.Add(n is "a" or "w" ? 1f : 0f);
                }
            }
        }
        else
        {
            throw Wrong(at, type, v);
        }
        // Only an array can fail this test; the loop over names yields at least min and at most
        // max numbers.
        if (result.Count < min || result.Count > max)
        {
            throw Error(at, $"a {type.Name} has {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} numbers, not {result.Count}");
        }
        return [.. result];
    }

    /// <summary>Unknown keys are mistakes (a misspelt "children" would silently drop a subtree).</summary>
    private void CheckKeys(JsonElement e, string[] allowed, string at)
    {
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // The comparison is case-sensitive, so "Name" is refused where "name" is expected.
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw Error(at + "." + p.Name, $"unknown key '{p.Name}' (expected one of {string.Join(", ", allowed)})");
            }
        }
    }

    private string? OptionalString(JsonElement e, string key, string at)
    {
        if (!e.TryGetProperty(key, out JsonElement v))
        {
            return null;
        }
        // Only an absent key gives null. A key that is present with another kind of value, JSON
        // null included, is an error.
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Error(at + "." + key, "expected a string");
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Array => "array",
        JsonValueKind.Object => "object",
        _ => "null",
    };

    private TemplateException Wrong(string at, Type type, JsonElement v) =>
        Error(at, $"wrong type: a {Describe(v)} cannot be stored in a field of type {type.Name}");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// switch expressions and the compiler sees that the path ends.
    /// </summary>
    private TemplateException Error(string at, string reason) => new(_source, at, reason);
}
