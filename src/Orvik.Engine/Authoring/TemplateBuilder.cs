/*
 * Turns template nodes into live scene objects in fixed phases: create the object trees, add
 * components, assign fields, call OnDeserialized, attach and place the roots, then activate them.
 * Build and BuildRoot both end in BuildRoots, which runs the phases for the given roots together.
 * The phases share one TemplateBuild, whose node-to-object map lets a reference find its target in
 * this copy. Reordering them breaks references, since field values look up objects and components
 * made by the earlier phases.
 */
using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// Creates scene objects from a checked template. Every object is built while its root is inactive, so Awake
/// and OnEnable run only after all fields and references are in place, when the root is switched on.
/// </summary>
internal static class TemplateBuilder
{
    /// <summary>Builds all roots of the document (references may cross roots); returns them.</summary>
    public static List<SceneObject> Build(TemplateDocument doc, GameEngine engine, Transform? parent, bool worldPositionStays, bool cloneSuffix) =>
        BuildRoots(doc.Roots, engine, parent, worldPositionStays, cloneSuffix, null);

    public static SceneObject BuildRoot(TemplateNode root, GameEngine engine, Transform? parent, bool worldPositionStays, bool cloneSuffix,
        (Vector3 Position, Quaternion Rotation)? placement) =>
        BuildRoots([root], engine, parent, worldPositionStays, cloneSuffix, placement)[0];

    private static List<SceneObject> BuildRoots(List<TemplateNode> roots, GameEngine engine, Transform? parent, bool worldPositionStays,
        bool cloneSuffix, (Vector3 Position, Quaternion Rotation)? placement)
    {
        var build = new TemplateBuild();
        var made = new List<SceneObject>();
        try
        {
            foreach (TemplateNode root in roots)
            {
                // The root starts inactive whatever the template says; its own flag is applied at
                // the end.
                SceneObject obj = CreateTree(root, engine, build, null, rootActive: false);
                made.Add(obj);
                if (cloneSuffix)
                {
                    obj.Name = root.Name + "(Clone)";
                }
            }
            // Components go onto the whole set of objects before any field is set, because a field
            // may refer to a component of an object that comes later.
            foreach (var (node, so) in build.Objects)
            {
                AddComponents(node, so);
            }
            foreach (var (node, so) in build.Objects)
            {
                AssignFields(node, so, build);
            }
            // A separate pass, so that a component's OnDeserialized sees the other objects with
            // their fields already assigned.
            foreach (SceneObject so in build.Objects.Values)
            {
                foreach (Component c in so.ComponentList)
                {
                    c.OnDeserialized();
                }
            }
            foreach (SceneObject obj in made)
            {
                if (parent is not null)
                {
                    obj.Transform.SetParent(parent, worldPositionStays);
                }
                // Placement follows parenting, so the requested pose is the last one written.
                if (placement is { } p)
                {
                    obj.Transform.SetPositionAndRotation(p.Position, p.Rotation);
                }
            }
        }
        catch
        {
            // A failure in an earlier phase destroys the roots collected so far, then passes the
            // exception on unchanged.
            foreach (SceneObject obj in made)
            {
                obj.DestroyNow();
            }
            throw;
        }
        for (int i = 0; i < made.Count; i++)
        {
            // The lists made and roots run in the same order, so index i names the same root in
            // both.
            if (roots[i].Active)
            {
                made[i].SetActive(true);
            }
        }
        return made;
    }

    private static SceneObject CreateTree(TemplateNode node, GameEngine engine, TemplateBuild build, SceneObject? parent, bool rootActive)
    {
        // Children take their own active flag right away, as the inactive root above them holds
        // them back; rootActive counts for the root alone.
        var obj = new SceneObject(node.Name, engine, parent is null ? rootActive : node.Active, [node.TransformType])
        {
            Layer = node.Layer,
            Tag = node.Tag,
        };
        build.Objects[node] = obj;
        Transform t = obj.Transform;
        t.SetLocalPositionAndRotation(node.LocalPosition, node.LocalRotation);
        t.LocalScale = node.LocalScale;
        if (parent is not null)
        {
            t.SetParent(parent.Transform, worldPositionStays: false);
        }
        foreach (TemplateNode child in node.Children)
        {
            CreateTree(child, engine, build, obj, rootActive);
        }
        return obj;
    }

    private static void AddComponents(TemplateNode node, SceneObject obj)
    {
        foreach (TemplateComponent c in node.Components)
        {
            Component comp = obj.AddComponent(c.Type);
            // Only a Behaviour can be disabled. The flag is set before activation, so it is in
            // place when the root is switched on.
            if (comp is Behaviour b)
            {
                b.Enabled = c.Enabled;
            }
        }
    }

    private static void AssignFields(TemplateNode node, SceneObject obj, TemplateBuild build)
    {
        foreach (TemplateAssignment a in node.TransformFields)
        {
            a.Field.SetValue(obj.Transform, a.Value.Produce(build));
        }
        // Slot 0 is taken to be the transform, so template components start at 1: the third one is
        // read from ComponentList[3]. This relies on AddComponents having added them in the same
        // order.
        int i = 1;
        foreach (TemplateComponent c in node.Components)
        {
            Component comp = obj.ComponentList[i++];
            foreach (TemplateAssignment a in c.Fields)
            {
                a.Field.SetValue(comp, a.Value.Produce(build));
            }
        }
    }
}
