using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>One-call scene chores on scene objects; Lua calls most of them as methods of the object.</summary>
public static class SceneObjectEx
{
    /// <summary>A new object under <paramref name="parent"/> showing <paramref name="sp"/> at the local position (x, y, z).</summary>
    public static void CreateSprite(Sprite sp, Transform parent, float x, float y, float z)
    {
        var go = new SceneObject();
        go.Transform.SetParent(parent, worldPositionStays: true);
        go.AddComponent<SpriteRenderer>().Sprite = sp;
        go.Transform.LocalPosition = new Vector3(x, y, z);
    }

    /// <summary>Keeps <paramref name="go"/> across scene loads; returns it.</summary>
    public static SceneObject KeepAcrossSceneLoads(this SceneObject go)
    {
        SceneObject.DontDestroyOnLoad(go);
        return go;
    }

    /// <summary>
    /// Re-parents <paramref name="go"/> (none: to the scene root), keeping its world placement when
    /// <paramref name="worldPosStay"/>; otherwise, with <paramref name="resetTrs"/>, its local position, rotation and
    /// scale become identity.
    /// </summary>
    public static void SetParent(this SceneObject go, SceneObject? parent, bool resetTrs, bool worldPosStay) =>
        SetParent(go, parent?.Transform, resetTrs, worldPosStay);

    public static void SetParent(this SceneObject go, Transform? parentTrans, bool resetTrs, bool worldPosStay)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.Transform.SetParent(parentTrans, worldPosStay);
        if (!worldPosStay && resetTrs)
        {
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            go.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>The object's component of <paramref name="type"/>, added when it has none.</summary>
    public static Component GetOrAddCompoent(this SceneObject go, Type type)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent(type) ?? go.AddComponent(type);
    }

    /// <summary>The component of an active object found by name or "a/b" path; none when either is missing.</summary>
    public static Component? FindComponentByName(string objName, Type comType) => SceneManager.Find(objName)?.GetComponent(comType);

    /// <summary>The component of one active object with the tag; none when either is missing.</summary>
    public static Component? FindComponentByTag(string tagName, Type comType) => SceneManager.FindWithTag(tagName)?.GetComponent(comType);

    public static void SetText(Text? text, string str)
    {
        if (text is not null)
        {
            text.Value = str;
        }
    }

    /// <summary>
    /// Adds a new entry of <paramref name="triggerType"/> (the event system's trigger kind) to the object's event
    /// trigger (added when it has none) with <paramref name="action"/> as its listener; returns the entry's event.
    /// </summary>
    public static UIEvent<BaseEventData> AddEventTrigger(this SceneObject go, EventTriggerType triggerType, Action<BaseEventData> action)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(action);
        return go.GetOrAddComponent<EventTrigger>().Add(triggerType, action);
    }
}
