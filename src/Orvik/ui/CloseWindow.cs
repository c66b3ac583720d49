using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>Turns a button into a close button: a press asks Lua (host event 1 with this object) to close its window.</summary>
public sealed class CloseWindow : Behaviour
{
    /// <summary>The host event that asks Lua to close the window holding the object.</summary>
    public const int CloseEvent = 1;

    protected override void Awake()
    {
        var button = SceneObject.GetComponent<Button>();
        if (button is null)
        {
            button = SceneObject.AddComponent<Button>();
            button.Transition = Transition.None;
        }
        button.OnClick.AddListener(PostClickEvent);
    }

    public void PostClickEvent() => LuaAdapter.CS2LuaEvent(CloseEvent, SceneObject);
}
