using System.Buffers.Binary;

namespace Orvik.Engine.UI;

/// <summary>
/// Reads the metrics tables of a TrueType/OpenType font (head, hhea, maxp, hmtx, cmap, optional kern).
/// A collection (.ttc) contributes its first face. Glyph outlines are not read: rasterising is the window's job.
/// </summary>
public sealed class TrueTypeFont : IFontMetrics
{
    private readonly byte[] _data;
    private readonly int _faceOffset;
    private readonly int _hmtxOffset;
    private readonly int _numberOfHMetrics;
    private readonly int _numGlyphs;
    private readonly int _cmapSubtable;
    private readonly int _cmapFormat;
    private readonly Dictionary<uint, short>? _kerning;

    // Glyph index and advance per codepoint: direct table for the Basic Multilingual Plane's first block, map beyond.
    private readonly int[] _lowGlyph = new int[256];
    private readonly int[] _lowAdvance = new int[256];
    private readonly Dictionary<int, (int Glyph, int Advance)> _cache = new();

    private TrueTypeFont(byte[] data, int faceOffset)
    {
        _data = data;
        _faceOffset = faceOffset;
        int head = RequireTable("head");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm == 0)
        {
            throw new InvalidDataException("unitsPerEm is zero");
        }

        int hhea = RequireTable("hhea");
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numberOfHMetrics = U16(hhea + 34);
        _numGlyphs = U16(RequireTable("maxp") + 4);
        _hmtxOffset = RequireTable("hmtx");
        if (_numberOfHMetrics == 0 || _hmtxOffset + _numberOfHMetrics * 4 > data.Length)
        {
            throw new InvalidDataException("hmtx table is truncated");
        }

        (_cmapSubtable, _cmapFormat) = FindCmapSubtable(RequireTable("cmap"));
        _kerning = ReadKern(FindTable("kern"));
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

    /// <summary>Parses font bytes; throws <see cref="InvalidDataException"/> when they are not a usable font.</summary>
    public static TrueTypeFont Parse(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return new TrueTypeFont(data, FirstFaceOffset(data));
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("font tables are truncated", e);
        }
    }

    /// <summary>
    /// A stand-alone single-face font file holding the first face of a collection (the bytes themselves when they
    /// already are one face), for rasterisers that read only single-face files.
    /// </summary>
    public static byte[] ExtractFirstFace(byte[] data)
    {
        int face = FirstFaceOffset(data);
        if (face == 0)
        {
            return data;
        }

        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        int headerSize = 12 + numTables * 16;
        int total = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int rec = face + 12 + i * 16;
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12));
            total += (length + 3) & ~3;
        }

        var output = new byte[total];
        data.AsSpan(face, 12).CopyTo(output);
        int write = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int rec = face + 12 + i * 16;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12));
            data.AsSpan(rec, 16).CopyTo(output.AsSpan(12 + i * 16));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + i * 16 + 8), (uint)write);
            data.AsSpan(offset, length).CopyTo(output.AsSpan(write));
            write += (length + 3) & ~3;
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
        if (!_cache.TryGetValue(codepoint, out var entry))
        {
            int glyph = LookupGlyph(codepoint);
            entry = (glyph, AdvanceOfGlyph(glyph));
            _cache[codepoint] = entry;
        }

        return entry;
    }

    private static int FirstFaceOffset(byte[] data)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException("file is too short to be a font");
        }

        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366)
        {
            // 'ttcf' collection: header, version, face count, then face offsets.
            if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8)) == 0)
            {
                throw new InvalidDataException("font collection has no faces");
            }

            return (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        }

        if (tag is 0x00010000 or 0x4F54544F or 0x74727565)
        {
            return 0;
        }

        throw new InvalidDataException("not a TrueType or OpenType font");
    }

    private int FindTable(string name)
    {
        uint wanted = (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);
        int numTables = U16(_faceOffset + 4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = _faceOffset + 12 + i * 16;
            if (U32(rec) == wanted)
            {
                int offset = (int)U32(rec + 8);
                int length = (int)U32(rec + 12);
                if (offset < 0 || length < 0 || (long)offset + length > _data.Length)
                {
                    throw new InvalidDataException($"table '{name}' lies outside the file");
                }

                return offset;
            }
        }

        return -1;
    }

    private int RequireTable(string name)
    {
        int offset = FindTable(name);
        return offset >= 0 ? offset : throw new InvalidDataException($"missing '{name}' table");
    }

    private (int Offset, int Format) FindCmapSubtable(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1;
        int bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec);
            int encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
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
                best = sub;
            }
        }

        return best < 0 ? throw new InvalidDataException("no Unicode cmap subtable") : (best, U16(best));
    }

    private int LookupGlyph(int cp)
    {
        int glyph = _cmapFormat == 12 ? LookupFormat12(cp) : LookupFormat4(cp);
        return glyph < _numGlyphs ? glyph : 0;
    }

    private int LookupFormat4(int cp)
    {
        if (cp > 0xFFFF)
        {
            return 0;
        }

        int t = _cmapSubtable;
        int segCount = U16(t + 6) / 2;
        int endCodes = t + 14;
        int startCodes = endCodes + segCount * 2 + 2;
        int deltas = startCodes + segCount * 2;
        int rangeOffsets = deltas + segCount * 2;
        int lo = 0;
        int hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(endCodes + mid * 2) < cp)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        int start = U16(startCodes + lo * 2);
        if (cp < start || cp > U16(endCodes + lo * 2))
        {
            return 0;
        }

        int delta = S16(deltas + lo * 2);
        int rangeOffsetPos = rangeOffsets + lo * 2;
        int rangeOffset = U16(rangeOffsetPos);
        if (rangeOffset == 0)
        {
            return (cp + delta) & 0xFFFF;
        }

        int glyphPos = rangeOffsetPos + rangeOffset + (cp - start) * 2;
        int glyph = U16(glyphPos);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int LookupFormat12(int cp)
    {
        int t = _cmapSubtable;
        long groups = U32(t + 12);
        long lo = 0;
        long hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = t + 16 + (int)mid * 12;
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
                return (int)(U32(g + 8) + ((uint)cp - startCode));
            }
        }

        return 0;
    }

    private int AdvanceOfGlyph(int glyph)
    {
        int index = glyph < _numberOfHMetrics ? glyph : _numberOfHMetrics - 1;
        return U16(_hmtxOffset + index * 4);
    }

    private Dictionary<uint, short>? ReadKern(int kern)
    {
        if (kern < 0 || U16(kern) != 0)
        {
            return null;
        }

        var pairs = new Dictionary<uint, short>();
        int tables = U16(kern + 2);
        int sub = kern + 4;
        for (int i = 0; i < tables && sub + 6 <= _data.Length; i++)
        {
            int length = U16(sub + 2);
            int coverage = U16(sub + 4);
            // Format 0, horizontal kerning values (not minimum, not cross-stream).
            if ((coverage >> 8) == 0 && (coverage & 0x7) == 1)
            {
                int n = U16(sub + 6);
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
