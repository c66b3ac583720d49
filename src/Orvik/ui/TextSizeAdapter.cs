using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>
/// Keeps a background rect (the parent rect) the size of this text rect plus a border on each side, and can pin
/// both to the same alignment point.
/// </summary>
public sealed class TextSizeAdapter : UIBehaviour, IRectChangeListener
{
    [SerializeField]
    private UIRect? m_ParentRect;
    [SerializeField]
    private Vector2 m_BorderSize;
    [SerializeField]
    private bool m_EnableAlignment = false;
    [SerializeField]
    private bool m_ParentEnableAlignment = false;
    [SerializeField]
    private TextAnchor m_Alignment = TextAnchor.UpperLeft;

    public UIRect? parentRect
    {
        get => m_ParentRect;
        set
        {
            if (ReferenceEquals(m_ParentRect, value))
                return;
            m_ParentRect = value;
            ApplyLayout();
        }
    }

    public Vector2 borderSize
    {
        get => m_BorderSize;
        set
        {
            if (m_BorderSize == value)
                return;
            m_BorderSize = value;
            ApplyLayout();
        }
    }

    /// <summary>The anchor and pivot point of an alignment: upper-left (0, 1) … lower-right (1, 0).</summary>
    public static Vector2 AlignmentPoint(TextAnchor alignment)
    {
        var a = Math.Clamp((int)alignment, 0, 8);
        return new Vector2(a % 3 * 0.5f, 1 - a / 3 * 0.5f);
    }

    void IRectChangeListener.OnRectChanged() => ApplyLayout();

    protected override void OnEnable() => ApplyLayout();

    private void ApplyLayout()
    {
        if (!IsActiveAndEnabled || Transform is not UIRect own)
            return;
        var p = AlignmentPoint(m_Alignment);
        if (m_EnableAlignment)
            Pin(own, p);
        if (m_ParentRect is not { } parent || !Exists(parent))
            return;
        if (m_ParentEnableAlignment)
            Pin(parent, p);
        parent.SizeDelta = own.SizeDelta + 2 * m_BorderSize;
    }

    private static void Pin(UIRect rect, Vector2 p)
    {
        rect.AnchorMin = p;
        rect.AnchorMax = p;
        rect.Pivot = p;
    }
}
