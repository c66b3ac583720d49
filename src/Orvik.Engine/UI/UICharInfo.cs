using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>Where one source character sits: left edge and line top, and its advance (0 for tags and hidden text).</summary>
public readonly record struct UICharInfo(Vector2 CursorPos, float CharWidth, int Line);
