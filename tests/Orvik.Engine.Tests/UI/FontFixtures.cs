using System.Buffers.Binary;

namespace Orvik.Engine.Tests.UI;

/// <summary>Small fonts kept beside the tests (a Latin TrueType subset, a CJK CFF subset) and ways to damage them.</summary>
internal static class FontFixtures
{
    public static byte[] Latin => Read("latin.ttf");

    public static byte[] Cjk => Read("cjk.otf");

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "UI", "Fixtures", name));

    /// <summary>The byte position of a table's directory record in a single-face font.</summary>
    public static int Record(byte[] font, string tag)
    {
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) == tag)
            {
                return rec;
            }
        }
        throw new ArgumentException($"no '{tag}' table", nameof(tag));
    }

    public static (int Offset, int Length) Table(byte[] font, string tag)
    {
        int rec = Record(font, tag);
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12)));
    }

    /// <summary>A copy of the font whose table <paramref name="tag"/> is replaced by <paramref name="body"/>, appended at the end.</summary>
    public static byte[] WithTable(byte[] font, string tag, byte[] body)
    {
        byte[] copy = [.. font, .. body];
        int rec = Record(copy, tag);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(rec + 8), (uint)font.Length);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(rec + 12), (uint)body.Length);
        return copy;
    }

    /// <summary>A copy with one table record's offset or length changed.</summary>
    public static byte[] WithRecord(byte[] font, string tag, Func<(uint Offset, uint Length), (uint Offset, uint Length)> change)
    {
        byte[] copy = [.. font];
        int rec = Record(copy, tag);
        var (offset, length) = change((BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(rec + 8)), BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(rec + 12))));
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(rec + 8), offset);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(rec + 12), length);
        return copy;
    }

    /// <summary>A collection of one face: the ttcf header in front of the font, its table offsets moved along.</summary>
    public static byte[] AsCollection(byte[] font)
    {
        const int header = 16;
        var ttc = new byte[header + font.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), header);
        font.CopyTo(ttc, header);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < numTables; i++)
        {
            var offset = ttc.AsSpan(header + 12 + i * 16 + 8);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + header);
        }
        return ttc;
    }
}
