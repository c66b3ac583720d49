using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>Scene chores on a component's object.</summary>
public static class ComponentEx
{
    public static UIEvent<BaseEventData> AddEventTrigger(this Component com, EventTriggerType triggerType, Action<BaseEventData> action) =>
        com.SceneObject.AddEventTrigger(triggerType, action);

    public static void SetActive(this Component com, bool active) => com.SceneObject.SetActive(active);

    /// <summary>The component of <paramref name="type"/> on this component's object, added when there is none.</summary>
    public static Component GetOrAddCompoent(this Component com, Type type) => com.SceneObject.GetOrAddCompoent(type);
}
