namespace Orvik.Engine.UI;

/// <summary>One generated line: index of its first character in the source text, its height and the y of its top.</summary>
public readonly record struct UILineInfo(int StartCharIdx, float Height, float TopY);
