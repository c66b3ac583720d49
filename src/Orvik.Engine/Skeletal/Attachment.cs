namespace Orvik.Engine.Skeletal;

/// <summary>Something a slot shows, drawn with one atlas region in the slot's bone space.</summary>
public abstract class Attachment
{
    private protected Attachment(int index, string name, string regionName, Color color)
    {
        Index = index;
        Name = name;
        RegionName = regionName;
        Color = color;
    }

    /// <summary>Position among all attachments of the skeleton: renderers keep their atlas regions by it.</summary>
    public int Index { get; }
    public string Name { get; }
    public string RegionName { get; }
    public Color Color { get; }

    /// <summary>Quads drawn (a triangle is a quad whose last corner repeats the third).</summary>
    public abstract int QuadCount { get; }
}
