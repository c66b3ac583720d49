/*
 * Holds the result of reading a template: a tree of nodes with their components, and the values to
 * store into fields. The reader fills it once, and the builder walks it for each copy. A
 * TemplateValue is a recipe, not a finished value: Produce is called per build, so references land
 * on that build's objects and collections are created anew.
 */
using System.Numerics;
using System.Reflection;

namespace Orvik.Engine;

/// <summary>A checked object tree read from JSON; building it cannot fail on the data any more.</summary>
internal sealed class TemplateDocument
{
    public required string SourceName { get; init; }
    public string? Name { get; init; }
    public required List<TemplateNode> Roots { get; init; }
}

internal sealed class TemplateNode
{
    public required string Name { get; init; }
    /// <summary>
    /// Names from the root down joined by "/", such as "Root/Arm". Siblings with equal names share
    /// a path, so it does not identify a node.
    /// </summary>
    public required string Path { get; init; }
    public int Layer { get; init; }
    public string Tag { get; init; } = SceneObject.DefaultTag;
    public bool Active { get; init; } = true;
    /// <summary>
    /// Starts as the plain Transform and is replaced when the reader reaches the node's transform
    /// entry in its second pass.
    /// </summary>
    public Type TransformType { get; set; } = typeof(Transform);
    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;
    public List<TemplateAssignment> TransformFields { get; } = [];
    public List<TemplateComponent> Components { get; } = [];
    public List<TemplateNode> Children { get; } = [];
}

internal sealed class TemplateComponent
{
    public required Type Type { get; init; }
    public bool Enabled { get; init; } = true;
    public List<TemplateAssignment> Fields { get; } = [];
}

internal sealed record TemplateAssignment(FieldInfo Field, TemplateValue Value);

/// <summary>A value to store into a field; references are resolved against the objects of one build.</summary>
internal abstract class TemplateValue
{
    public abstract object? Produce(TemplateBuild build);
}

/// <summary>
/// Hands out the same instance in each build, so an asset held here is shared by the copies.
/// </summary>
internal sealed class ConstantValue(object? value) : TemplateValue
{
    public override object? Produce(TemplateBuild build) => value;
}

internal sealed class ReferenceValue(TemplateNode target, Type componentType) : TemplateValue
{
    public TemplateNode Target => target;

    /// <summary>
    /// The target must already be in build.Objects, and its components added, when this runs.
    /// </summary>
    public override object? Produce(TemplateBuild build)
    {
        SceneObject obj = build.Objects[target];
        return componentType == typeof(SceneObject) ? obj : (object?)obj.GetComponent(componentType);
    }
}

/// <summary>
/// Creates a new array or list per call, so changing one copy's collection leaves the others alone.
/// </summary>
internal sealed class ListValue(Type collectionType, Type elementType, TemplateValue[] items) : TemplateValue
{
    public override object? Produce(TemplateBuild build)
    {
        if (collectionType.IsArray)
        {
            var arr = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                arr.SetValue(items[i].Produce(build), i);
            }
            return arr;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(collectionType)!;
        foreach (TemplateValue v in items)
        {
            list.Add(v.Produce(build));
        }
        return list;
    }
}

internal sealed class ObjectValue(Type type, TemplateAssignment[] fields) : TemplateValue
{
    public override object? Produce(TemplateBuild build)
    {
        object target = Activator.CreateInstance(type)!;
        // The target is held as object, so a struct stays in one box while its fields are set and
        // is returned with them.
        foreach (TemplateAssignment a in fields)
        {
            a.Field.SetValue(target, a.Value.Produce(build));
        }
        return target;
    }
}

/// <summary>The objects made by one build, by template node.</summary>
internal sealed class TemplateBuild
{
    /// <summary>
    /// Nodes are compared by identity, so two nodes with the same name and path keep separate
    /// objects.
    /// </summary>
    public Dictionary<TemplateNode, SceneObject> Objects { get; } = [];
}
