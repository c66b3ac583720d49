using System.Buffers.Binary;

namespace Orvik.Engine.UI;

/// <summary>
/// Reads a TrueType/OpenType font: the metrics tables (head, hhea, maxp, hmtx, cmap, optional kern) and the glyph
/// outlines (glyf/loca or CFF) that <see cref="OutlineGlyphRasterizer"/> draws. A collection (.ttc) contributes its
/// first face. Every table is checked against the file when the font is read, and every read is bounded by the bytes
/// of its table, so a damaged font fails with a <see cref="FontException"/> and never reads outside the file.
/// </summary>
public sealed partial class TrueTypeFont : IFontMetrics
{
    private readonly byte[] _data;
    private readonly string _name;
    private readonly Dictionary<uint, (int Offset, int Length)> _tables;
    private readonly (int Offset, int Length) _hmtx;
    private readonly int _numberOfHMetrics;
    private readonly int _numGlyphs;
    private readonly (int Offset, int Length) _cmapSubtable;
    private readonly int _cmapFormat;
    private readonly Dictionary<uint, short>? _kerning;

    // Glyph index and advance per codepoint: direct table for the Basic Multilingual Plane's first block, map beyond.
    private readonly int[] _lowGlyph = new int[256];
    private readonly int[] _lowAdvance = new int[256];
    private readonly Dictionary<int, (int Glyph, int Advance)> _cache = new();
    private readonly Lock _cacheGate = new();

    private TrueTypeFont(byte[] data, string name)
    {
        _data = data;
        _name = name;
        _tables = ReadDirectory(data, FirstFaceOffset(data, name), name);
        var head = RequireTable("head");
        if (head.Length < 54)
        {
            throw Fail("the 'head' table is truncated");
        }

        UnitsPerEm = U16(head.Offset + 18);
        if (UnitsPerEm == 0)
        {
            throw Fail("unitsPerEm is zero");
        }

        var hhea = RequireTable("hhea");
        if (hhea.Length < 36)
        {
            throw Fail("the 'hhea' table is truncated");
        }

        Ascender = S16(hhea.Offset + 4);
        Descender = S16(hhea.Offset + 6);
        LineGap = S16(hhea.Offset + 8);
        _numberOfHMetrics = U16(hhea.Offset + 34);
        var maxp = RequireTable("maxp");
        if (maxp.Length < 6)
        {
            throw Fail("the 'maxp' table is truncated");
        }

        _numGlyphs = U16(maxp.Offset + 4);
        _hmtx = RequireTable("hmtx");
        if (_numberOfHMetrics == 0 || _numberOfHMetrics * 4L > _hmtx.Length)
        {
            throw Fail("the 'hmtx' table is truncated");
        }

        (_cmapSubtable, _cmapFormat) = FindCmapSubtable(RequireTable("cmap"));
        _kerning = ReadKern(FindTable("kern"));
        _outlines = ReadOutlines(head);
        for (int cp = 0; cp < 256; cp++)
        {
            _lowGlyph[cp] = LookupGlyph(cp);
            _lowAdvance[cp] = AdvanceOfGlyph(_lowGlyph[cp]);
        }
    }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Number of glyphs in the face.</summary>
    public int GlyphCount => _numGlyphs;

    /// <summary>The name errors give the font (its file, or the name it was loaded under).</summary>
    public string Name => _name;

    /// <summary>Parses font bytes; throws <see cref="FontException"/> when they are not a usable font.</summary>
    public static TrueTypeFont Parse(byte[] data, string name = "font")
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return new TrueTypeFont(data, name);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new FontException("load font", name, "its tables are truncated", e);
        }
    }

    /// <summary>
    /// A stand-alone single-face font file holding the first face of a collection (the bytes themselves when they
    /// already are one face). Throws <see cref="FontException"/> when the face's tables do not lie inside the file.
    /// </summary>
    public static byte[] ExtractFirstFace(byte[] data, string name = "font")
    {
        ArgumentNullException.ThrowIfNull(data);
        int face = FirstFaceOffset(data, name);
        if (face == 0)
        {
            return data;
        }

        // Records in file order so that the copy keeps the directory's order.
        var tables = ReadDirectory(data, face, name);
        int headerSize = 12 + tables.Count * 16;
        long total = headerSize;
        foreach (var (_, (_, length)) in tables)
        {
            total += (length + 3L) & ~3L;
        }

        if (total > data.Length + headerSize)
        {
            throw new FontException("extract the first face of", name, "its tables overlap");
        }

        var output = new byte[total];
        data.AsSpan(face, 4).CopyTo(output);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(4), (ushort)tables.Count);
        data.AsSpan(face + 6, 6).CopyTo(output.AsSpan(6));
        int write = headerSize;
        int rec = 12;
        foreach (var (tag, (offset, length)) in tables.OrderBy(t => t.Key))
        {
            int source = FindRecord(data, face, tag);
            data.AsSpan(source, 8).CopyTo(output.AsSpan(rec));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 8), (uint)write);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 12), (uint)length);
            data.AsSpan(offset, length).CopyTo(output.AsSpan(write));
            write += (length + 3) & ~3;
            rec += 16;
        }

        return output;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph index of a codepoint; 0 (the missing glyph) when the font does not map it.</summary>
    public int GlyphIndex(int codepoint) =>
        (uint)codepoint < 256 ? _lowGlyph[codepoint] : Cached(codepoint).Glyph;

    public int GetAdvance(int codepoint) =>
        (uint)codepoint < 256 ? _lowAdvance[codepoint] : Cached(codepoint).Advance;

    public int GetKerning(int left, int right)
    {
        if (_kerning is null)
        {
            return 0;
        }

        uint key = ((uint)GlyphIndex(left) << 16) | (uint)GlyphIndex(right);
        return _kerning.TryGetValue(key, out short value) ? value : 0;
    }

    private (int Glyph, int Advance) Cached(int codepoint)
    {
        // Layout and a window's atlas may ask from different threads.
        lock (_cacheGate)
        {
            if (!_cache.TryGetValue(codepoint, out var entry))
            {
                int glyph = LookupGlyph(codepoint);
                entry = (glyph, AdvanceOfGlyph(glyph));
                _cache[codepoint] = entry;
            }

            return entry;
        }
    }

    private FontException Fail(string reason) => new("load font", _name, reason);

    private static int FirstFaceOffset(byte[] data, string name)
    {
        if (data.Length < 12)
        {
            throw new FontException("load font", name, "the file is too short to be a font");
        }

        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366)
        {
            // 'ttcf' collection: header, version, face count, then face offsets.
            if (data.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8)) == 0)
            {
                throw new FontException("load font", name, "the font collection has no faces");
            }

            uint face = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
            if (face < 16 || face > data.Length - 12L)
            {
                throw new FontException("load font", name, "the first face of the collection lies outside the file");
            }

            return (int)face;
        }

        if (tag is 0x00010000 or 0x4F54544F or 0x74727565)
        {
            return 0;
        }

        throw new FontException("load font", name, "it is not a TrueType or OpenType font");
    }

    /// <summary>The face's table records, each checked to lie inside the file.</summary>
    private static Dictionary<uint, (int Offset, int Length)> ReadDirectory(byte[] data, int face, string name)
    {
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        if (face + 12L + numTables * 16L > data.Length)
        {
            throw new FontException("load font", name, "the table directory is truncated");
        }

        var tables = new Dictionary<uint, (int, int)>(numTables);
        for (int i = 0; i < numTables; i++)
        {
            var rec = data.AsSpan(face + 12 + i * 16, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if ((long)offset + length > data.Length)
            {
                throw new FontException("load font", name, $"table '{TagName(tag)}' lies outside the file");
            }

            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        return tables;
    }

    private static int FindRecord(byte[] data, int face, uint tag)
    {
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        for (int i = 0; i < numTables; i++)
        {
            int rec = face + 12 + i * 16;
            if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec)) == tag)
            {
                return rec;
            }
        }

        throw new InvalidOperationException("the table was listed a moment ago");
    }

    private static string TagName(uint tag) =>
        string.Create(4, tag, static (s, t) =>
        {
            for (int i = 0; i < 4; i++)
            {
                char c = (char)((t >> (24 - 8 * i)) & 0xFF);
                s[i] = c is >= ' ' and <= '~' ? c : '?';
            }
        });

    private static uint Tag(string name) => (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);

    private (int Offset, int Length) FindTable(string name) =>
        _tables.TryGetValue(Tag(name), out var table) ? table : (-1, 0);

    private (int Offset, int Length) RequireTable(string name)
    {
        var table = FindTable(name);
        return table.Offset >= 0 ? table : throw Fail($"the '{name}' table is missing");
    }

    private ((int Offset, int Length) Table, int Format) FindCmapSubtable((int Offset, int Length) cmap)
    {
        if (cmap.Length < 4)
        {
            throw Fail("the 'cmap' table is truncated");
        }

        int count = Math.Min(U16(cmap.Offset + 2), (cmap.Length - 4) / 8);
        int best = -1;
        int bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap.Offset + 4 + i * 8;
            int platform = U16(rec);
            int encoding = U16(rec + 2);
            uint sub = U32(rec + 4);
            if (sub > cmap.Length - 4L)
            {
                continue;
            }

            int format = U16(cmap.Offset + (int)sub);
            // Prefer full Unicode (format 12) over the Basic Multilingual Plane (format 4).
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                (3, 0, 4) => 4,
                _ => int.MaxValue,
            };
            if (rank < bestRank)
            {
                bestRank = rank;
                best = (int)sub;
            }
        }

        if (best < 0)
        {
            throw Fail("it has no Unicode 'cmap' subtable");
        }

        // A subtable's own length field is unreliable (format 4 stores 16 bits); the cmap table bounds it.
        var table = (cmap.Offset + best, cmap.Length - best);
        int fmt = U16(table.Item1);
        int header = fmt == 12 ? 16 : 14;
        if (table.Item2 < header)
        {
            throw Fail("the 'cmap' subtable is truncated");
        }

        return (table, fmt);
    }

    private int LookupGlyph(int cp)
    {
        int glyph = _cmapFormat == 12 ? LookupFormat12(cp) : LookupFormat4(cp);
        return glyph < _numGlyphs ? glyph : 0;
    }

    private int LookupFormat4(int cp)
    {
        if ((uint)cp > 0xFFFF)
        {
            return 0;
        }

        var t = _cmapSubtable;
        int segCount = Math.Min(U16(t.Offset + 6) / 2, (t.Length - 16) / 8);
        if (segCount <= 0)
        {
            return 0;
        }

        int endCodes = 14;
        int startCodes = endCodes + segCount * 2 + 2;
        int deltas = startCodes + segCount * 2;
        int rangeOffsets = deltas + segCount * 2;
        int lo = 0;
        int hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (CmapU16(endCodes + mid * 2) < cp)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        int start = CmapU16(startCodes + lo * 2);
        if (cp < start || cp > CmapU16(endCodes + lo * 2))
        {
            return 0;
        }

        int delta = (short)CmapU16(deltas + lo * 2);
        int rangeOffsetPos = rangeOffsets + lo * 2;
        int rangeOffset = CmapU16(rangeOffsetPos);
        if (rangeOffset == 0)
        {
            return (cp + delta) & 0xFFFF;
        }

        // The glyph id array is addressed from the range offset itself; an address past the table maps nothing.
        int glyph = CmapU16(rangeOffsetPos + rangeOffset + (cp - start) * 2);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int LookupFormat12(int cp)
    {
        var t = _cmapSubtable;
        long groups = Math.Min(U32(t.Offset + 12), (t.Length - 16) / 12);
        long lo = 0;
        long hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = t.Offset + 16 + (int)mid * 12;
            uint startCode = U32(g);
            uint endCode = U32(g + 4);
            if ((uint)cp < startCode)
            {
                hi = mid - 1;
            }
            else if ((uint)cp > endCode)
            {
                lo = mid + 1;
            }
            else
            {
                long glyph = U32(g + 8) + ((long)(uint)cp - startCode);
                return glyph < _numGlyphs ? (int)glyph : 0;
            }
        }

        return 0;
    }

    /// <summary>A 16-bit value of the chosen cmap subtable; 0 outside it.</summary>
    private int CmapU16(int offset) =>
        (uint)offset <= (uint)(_cmapSubtable.Length - 2) ? U16(_cmapSubtable.Offset + offset) : 0;

    private int AdvanceOfGlyph(int glyph)
    {
        int index = glyph < _numberOfHMetrics ? glyph : _numberOfHMetrics - 1;
        return U16(_hmtx.Offset + index * 4);
    }

    /// <summary>The left side bearing of a glyph, from hmtx (metrics, then the bearings-only tail).</summary>
    private int LeftSideBearing(int glyph)
    {
        if (glyph < _numberOfHMetrics)
        {
            return S16(_hmtx.Offset + glyph * 4 + 2);
        }

        long pos = _numberOfHMetrics * 4L + (glyph - _numberOfHMetrics) * 2L;
        return pos + 2 <= _hmtx.Length ? S16(_hmtx.Offset + (int)pos) : 0;
    }

    private Dictionary<uint, short>? ReadKern((int Offset, int Length) kern)
    {
        if (kern.Offset < 0 || kern.Length < 4 || U16(kern.Offset) != 0)
        {
            return null;
        }

        var pairs = new Dictionary<uint, short>();
        int end = kern.Offset + kern.Length;
        int tables = U16(kern.Offset + 2);
        int sub = kern.Offset + 4;
        // Each subtable is at least its 6-byte header long, so the bytes that remain bound the loop.
        for (int i = 0; i < tables && sub + 6 <= end; i++)
        {
            int length = U16(sub + 2);
            if (length < 6 || sub + length > end)
            {
                break;
            }

            int coverage = U16(sub + 4);
            // Format 0, horizontal kerning values (not minimum, not cross-stream).
            if ((coverage >> 8) == 0 && (coverage & 0x7) == 1 && length >= 14)
            {
                int n = Math.Min(U16(sub + 6), (length - 14) / 6);
                for (int p = 0; p < n; p++)
                {
                    int rec = sub + 14 + p * 6;
                    pairs[U32(rec)] = (short)S16(rec + 4);
                }
            }

            sub += length;
        }

        return pairs.Count > 0 ? pairs : null;
    }

    private int U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(offset, 2));

    private int S16(int offset) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(offset, 2));

    private uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(offset, 4));
}
