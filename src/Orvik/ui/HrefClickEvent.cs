using Orvik.Engine.UI;

namespace Orvik;

/// <summary>Raised with the name of a tapped link.</summary>
public sealed class HrefClickEvent : UIEvent<string>
{
}
