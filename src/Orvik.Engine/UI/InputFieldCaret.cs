using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>The blinking caret of an <see cref="InputField"/>, drawn over its text.</summary>
public sealed class InputFieldCaret : MaskableGraphic
{
    internal InputField? Field { get; set; }

    internal bool Shown { get; set; }

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (!Shown || Field?.TextComponent is not { } text)
        {
            return;
        }

        // The caret stands at a character of the text's layout: a text changed this frame lays itself out first,
        // whatever order the rebuild takes them in.
        if (text.IsDirty && Component.Exists(text))
        {
            text.Rebuild();
        }

        var generator = text.CachedTextGenerator;
        var chars = generator.Characters;
        int index = Math.Clamp(Field.CaretPosition, 0, Math.Max(0, chars.Count - 1));
        float lineHeight = generator.Lines.Count > 0 ? generator.Lines[0].Height : text.FontSize * 1.2f;
        Vector2 top;
        if (chars.Count == 0)
        {
            var r = text.UIRect.Rect;
            top = new Vector2(r.XMin, r.YMax);
        }
        else
        {
            var info = chars[index];
            top = info.CursorPos;
            if (info.Line >= 0 && info.Line < generator.Lines.Count)
            {
                lineHeight = generator.Lines[info.Line].Height;
            }
        }

        float width = MathF.Max(1, Field.CaretWidth);
        AddQuad(vh, new Rect(top.X, top.Y - lineHeight, width, lineHeight), Color32.FromColor(Color), Vector2.Zero, Vector2.One);
    }
}
