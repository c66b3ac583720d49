using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>Colours given as integers, normally 0–255, each channel divided by 255 and not clamped.</summary>
public static class ColorEx
{
    /// <summary>The colour (r, g, b, a) ÷ 255; values outside 0–255 pass on unclamped (510 is 2.0).</summary>
    public static Color FromInts(int r, int g, int b, int a) => new((float)r / 255.0f, (float)g / 255.0f, (float)b / 255.0f, (float)a / 255.0f);

    /// <summary>The material's main colour.</summary>
    public static void SetColorInt(this Material mat, int r, int g, int b, int a) => mat.Color = FromInts(r, g, b, a);

    /// <summary>The material's colour property <paramref name="name"/>.</summary>
    public static void SetColorInt(this Material mat, string name, int r, int g, int b, int a) => mat.SetColor(name, FromInts(r, g, b, a));

    /// <summary>The material's colour property with the shader property id <paramref name="nameID"/>.</summary>
    public static void SetColorInt(this Material mat, int nameID, int r, int g, int b, int a) => mat.SetColor(nameID, FromInts(r, g, b, a));

    public static void SetColorInt(this SpriteRenderer spriteRenderer, int r, int g, int b, int a) => spriteRenderer.Color = FromInts(r, g, b, a);

    public static void SetColorInt(this Image image, int r, int g, int b, int a) => image.Color = FromInts(r, g, b, a);

    public static void SetColorInt(this Text text, int r, int g, int b, int a) => text.Color = FromInts(r, g, b, a);

    /// <summary>The world text's colour (the engine has one text-mesh type for world texts).</summary>
    public static void SetColorInt(this TextMesh text, int r, int g, int b, int a) => text.Color = FromInts(r, g, b, a);

    /// <summary>
    /// The text's vertex gradient: both top corners the top colour, both bottom corners the bottom colour. It does
    /// not switch the gradient on (<see cref="TextMesh.EnableVertexGradient"/>).
    /// </summary>
    public static void SetColorGradientVert(this TextMesh text, int tr, int tg, int tb, int ta, int br, int bg, int bb, int ba)
    {
        var top = FromInts(tr, tg, tb, ta);
        var bottom = FromInts(br, bg, bb, ba);
        text.ColorGradient = new VertexGradient(top, top, bottom, bottom);
    }
}
