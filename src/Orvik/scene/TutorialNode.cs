using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>A marker that tutorial scripts look up: an identifier and the UI rect the tutorial points at.</summary>
public sealed class TutorialNode : Behaviour
{
    public int nodeTagId;

    public UIRect? rect;
}
