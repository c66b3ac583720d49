namespace Orvik.Engine.UI;

/// <summary>Base of UI components: a behaviour that also hears when its UI rect gets a new parent.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>Gives the object a UI rect in place of its plain transform.</summary>
    protected void EnsureUIRect()
    {
        if (Transform is not UIRect)
        {
            SceneObject.AddComponent<UIRect>();
        }
    }

    /// <summary>Called after the object's transform was re-parented.</summary>
    protected internal virtual void OnTransformParentChanged()
    {
    }
}
