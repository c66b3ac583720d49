using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>
/// An invisible graphic that never blocks touches: presses go to the UI beneath as usual, and the target's
/// <see cref="onClick"/> is raised for every press that passes through it (a tutorial overlay that highlights a
/// button which still works).
/// </summary>
public sealed class ClickThroughTarget : MaskableGraphic
{
    /// <summary>The targets the raycaster last found under a pointer.</summary>
    public static readonly HashSet<ClickThroughTarget> Targets = [];

    /// <summary>Scratch list of every press test.</summary>
    public static readonly List<RaycastResult> RaycastResult = [];

    private static readonly Action<PointerEventData, SceneObject?> PressHook = CustomRayCastTest;

    [SerializeField]
    private UIEvent m_OnClick = new();

    /// <summary>While false the target never reports a hit to the raycaster.</summary>
    public bool RaycastEnabled;

    /// <summary>Raised for every press that passes through the target.</summary>
    public UIEvent onClick
    {
        get => m_OnClick;
        set => m_OnClick = value ?? new UIEvent();
    }

    /// <summary>The graphic's hit test: remembers whether the point is over it and reports a hit only while enabled.</summary>
    public override bool Raycast(Vector2 sp, Camera? eventCamera)
    {
        var hit = UIRect.ContainsScreenPoint(sp, eventCamera) && base.Raycast(sp, eventCamera);
        if (hit)
            Targets.Add(this);
        else
            Targets.Remove(this);
        return hit && RaycastEnabled;
    }

    /// <summary>
    /// Told of every press with the object under the pointer: raises the click event of every remembered target that
    /// lies in front of <paramref name="currentGo"/> under the press.
    /// </summary>
    public static void CustomRayCastTest(PointerEventData data, SceneObject? currentGo)
    {
        if (Targets.Count == 0 || EventSystem.Current is not { } eventSystem)
            return;
        var targets = Targets.ToArray();
        foreach (var target in targets)
            target.RaycastEnabled = true;
        RaycastResult.Clear();
        try
        {
            eventSystem.RaycastAll(data, RaycastResult);
        }
        finally
        {
            foreach (var target in targets)
                target.RaycastEnabled = false;
        }
        var hits = RaycastResult.ToArray();
        RaycastResult.Clear();
        foreach (var result in hits)
        {
            if (result.SceneObject is not { } go)
                continue;
            if (go == currentGo)
                break;
            if (Exists(go) && go.GetComponent<ClickThroughTarget>() is { } through)
                through.m_OnClick.Invoke();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var ui = UISystem.Of(SceneObject.Engine);
        ui.RemovePressHook(PressHook);
        ui.AddPressHook(PressHook);
    }

    protected override void OnDisable()
    {
        Targets.Remove(this);
        base.OnDisable();
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
