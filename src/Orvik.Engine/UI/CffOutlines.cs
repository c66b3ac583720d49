/*
 * Turns the charstrings of a 'CFF ' table into path commands. Read walks the table once, reducing
 * its indexes to arrays of absolute offsets, and the bytes themselves stay in the table until a
 * glyph is drawn. Build then picks a glyph's charstring and its font dictionary's local
 * subroutines and hands them to a new Machine, whose Run decodes operands onto a stack and lets
 * operators consume them. Subroutine calls re-enter Run and share that stack, the current point
 * and the hint count. Short data shows up as range exceptions, which Read and Build turn into font
 * errors.
 */
using System.Buffers.Binary;

namespace Orvik.Engine.UI;

/// <summary>
/// Compact Font Format outlines (OpenType 'CFF '): the charstrings, global and local subroutines, and for CID-keyed
/// fonts the font dictionaries each glyph selects. Every index is checked when the font is read; charstrings run
/// with bounded stack, subroutine depth and operation count.
/// </summary>
internal sealed class CffOutlines : GlyphOutlines
{
    /// <summary>
    /// Also caps the operands before a dictionary operator in ReadDict.
    /// </summary>
    private const int MaxStack = 48;
    /// <summary>
    /// The glyph's own charstring runs at depth 0, so ten nested calls are allowed and the eleventh
    /// fails.
    /// </summary>
    private const int MaxSubrDepth = 10;
    /// <summary>
    /// Counts operands as well as operators, summed over the glyph and its subroutines. Depth alone
    /// would not bound the work, because each level may call the next many times.
    /// </summary>
    private const int MaxOperations = 1 << 16;

    /// <summary>
    /// Kept for the object's lifetime, since the offset arrays below point into it and Build reads
    /// charstrings from it.
    /// </summary>
    private readonly ReadOnlyMemory<byte> _cff;
    /// <summary>
    /// Holds one entry more than there are charstrings: glyph g occupies [g, g + 1), and the last
    /// entry is the end of the data. The subroutine arrays have the same shape.
    /// </summary>
    private readonly int[] _charStrings;
    private readonly int[] _globalSubrs;
    /// <summary>
    /// Indexed by font dictionary first. A font that is not CID-keyed has exactly one inner array.
    /// </summary>
    private readonly int[][] _localSubrs;
    /// <summary>
    /// Null unless the font is CID-keyed, in which case Build uses entry 0 of the local
    /// subroutines.
    /// </summary>
    private readonly byte[]? _fdOfGlyph;

    private CffOutlines(ReadOnlyMemory<byte> cff, int[] charStrings, int[] globalSubrs, int[][] localSubrs, byte[]? fdOfGlyph)
    {
        _cff = cff;
        _charStrings = charStrings;
        _globalSubrs = globalSubrs;
        _localSubrs = localSubrs;
        _fdOfGlyph = fdOfGlyph;
    }

    public static CffOutlines Read(ReadOnlyMemory<byte> cff, int numGlyphs, Func<string, FontException> fail)
    {
        // The parser slices and indexes without testing each length first. Reading past the end
        // raises one of these two exceptions, which becomes the caller's kind of error here, while
        // errors made by fail pass through unchanged.
        try
        {
            return ReadChecked(cff, numGlyphs, fail);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw fail("the 'CFF ' table is truncated");
        }
    }

    /// <summary>
    /// The steps follow the table's layout: four indexes lie back to back after the header, and
    /// each can only be found once the previous one has been read. Later structures are reached
    /// through offsets in the top dictionary.
    /// </summary>
    private static CffOutlines ReadChecked(ReadOnlyMemory<byte> cff, int numGlyphs, Func<string, FontException> fail)
    {
        ReadOnlySpan<byte> data = cff.Span;
        if (data.Length < 4 || data[0] != 1)
        {
            throw fail("the 'CFF ' table is not version 1");
        }

        // The third header byte is the header's size, so the first index starts there.
        int pos = data[2];
        ReadIndex(data, ref pos, fail); // names
        int[] topDicts = ReadIndex(data, ref pos, fail);
        ReadIndex(data, ref pos, fail); // strings
        int[] globalSubrs = ReadIndex(data, ref pos, fail);
        // An index with one object yields two offsets, so fewer than two means that it is empty.
        if (topDicts.Length < 2)
        {
            throw fail("the 'CFF ' table has no font");
        }

        var top = ReadDict(data[topDicts[0]..topDicts[1]], fail);
        // A missing operator is accepted, because type 2 is the format's default.
        if (top.TryGetValue(Escape(6), out var type) && type[0] != 2)
        {
            throw fail("its charstrings are not of type 2");
        }

        int charStringsAt = Offset(top, 17, data.Length, fail);
        int[] charStrings = ReadIndex(data, ref charStringsAt, fail);
        // The array has one extra end entry, hence the minus one. Surplus charstrings are
        // accepted.
        if (charStrings.Length - 1 < numGlyphs)
        {
            throw fail("the 'CFF ' table has fewer charstrings than the font has glyphs");
        }

        // This operator marks a CID-keyed font. Without it, the top dictionary itself leads to the
        // only private dictionary.
        if (!top.ContainsKey(Escape(30)))
        {
            return new CffOutlines(cff, charStrings, globalSubrs, [LocalSubrs(data, top, fail)], null);
        }

        // CID-keyed: each glyph selects a font dictionary, whose private dictionary holds its local subroutines.
        int fdArrayAt = Offset(top, Escape(36), data.Length, fail);
        int[] fdArray = ReadIndex(data, ref fdArrayAt, fail);
        int fdCount = fdArray.Length - 1;
        if (fdCount is < 1 or > 256)
        {
            throw fail("the 'CFF ' table has no usable font dictionaries");
        }

        var local = new int[fdCount][];
        for (int i = 0; i < fdCount; i++)
        {
            local[i] = LocalSubrs(data, ReadDict(data[fdArray[i]..fdArray[i + 1]], fail), fail);
        }

        int selectAt = Offset(top, Escape(37), data.Length, fail);
        // Starts zeroed, so a glyph that no range of format 3 covers selects dictionary 0.
        var fdOfGlyph = new byte[numGlyphs];
        int format = data[selectAt];
        if (format == 0)
        {
            // Format 0 stores one selector byte per glyph, right after the format byte.
            data.Slice(selectAt + 1, numGlyphs).CopyTo(fdOfGlyph);
        }
        else if (format == 3)
        {
            int ranges = BinaryPrimitives.ReadUInt16BigEndian(data[(selectAt + 1)..]);
            for (int r = 0; r < ranges; r++)
            {
                // Each range is three bytes, a first glyph and a selector, and it ends where the
                // next one begins. The two bytes at at + 3 are therefore the next range's first
                // glyph or, after the last range, the closing sentinel. With first 0, selector 1
                // and next 5, glyphs 0 to 4 get 1.
                int at = selectAt + 3 + r * 3;
                int first = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
                byte fd = data[at + 2];
                int next = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 3)..]);
                // The cap keeps a range that reaches beyond the font's glyph count from writing
                // outside the array.
                for (int g = first; g < Math.Min(next, numGlyphs); g++)
                {
                    fdOfGlyph[g] = fd;
                }
            }
        }
        else
        {
            throw fail($"its font dictionary selector has unknown format {format}");
        }

        if (fdOfGlyph.AsSpan().IndexOfAnyInRange((byte)fdCount, byte.MaxValue) >= 0)
        {
            throw fail("a glyph selects a font dictionary that does not exist");
        }

        return new CffOutlines(cff, charStrings, globalSubrs, local, fdOfGlyph);
    }

    public override void Build(int glyph, GlyphPath path)
    {
        // The unsigned comparison rejects negative glyph numbers too, as they wrap to large
        // values.
        if ((uint)glyph >= (uint)(_charStrings.Length - 1))
        {
            throw path.Damaged("the font has no charstring for it");
        }

        // A new interpreter per glyph gives each one an empty stack, the origin as current point
        // and fresh hint and operation counts.
        var machine = new Machine(this, path, _localSubrs[_fdOfGlyph?[glyph] ?? 0]);
        try
        {
            machine.Run(_charStrings[glyph], _charStrings[glyph + 1], 0);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new FontException($"draw glyph {glyph} of", path.FontName, "its charstring runs past its end", e);
        }

        // Closes the last contour when the charstring stops without endchar. After endchar, which
        // closes the path itself, this is a second call.
        path.Close();
    }

    /// <summary>
    /// Maps a two-byte operator, 12 followed by op, to a key that cannot collide with the one-byte
    /// operators 0 to 21. For example, 12 36 becomes 1236.
    /// </summary>
    private static int Escape(int op) => 1200 + op;

    /// <summary>
    /// Takes the last operand of a required operator as an offset from the table's start. A missing
    /// operator, an empty operand list and an offset at or past limit all fail.
    /// </summary>
    private static int Offset(Dictionary<int, double[]> dict, int op, int limit, Func<string, FontException> fail)
    {
        if (!dict.TryGetValue(op, out var operands) || operands.Length < 1 || operands[^1] < 0 || operands[^1] >= limit)
        {
            throw fail("the 'CFF ' table points outside itself");
        }

        return (int)operands[^1];
    }

    private static int[] LocalSubrs(ReadOnlySpan<byte> data, Dictionary<int, double[]> fontDict, Func<string, FontException> fail)
    {
        // Operator 18 holds the private dictionary's size and then its offset. Without it the
        // result is an index of no objects, so any local call in Machine fails its range check.
        if (!fontDict.TryGetValue(18, out var priv) || priv.Length < 2)
        {
            return [0];
        }

        // Kept as doubles so that adding two large 32-bit values cannot overflow before the bounds
        // test.
        double size = priv[0], offset = priv[1];
        if (size < 0 || offset < 0 || offset + size > data.Length)
        {
            throw fail("a private dictionary lies outside the 'CFF ' table");
        }

        var privateDict = ReadDict(data.Slice((int)offset, (int)size), fail);
        if (!privateDict.TryGetValue(19, out var subrs) || subrs.Length < 1)
        {
            return [0];
        }

        // The subroutine offset counts from the start of the private dictionary, not of the table:
        // a dictionary at 500 with operand 40 puts the index at 540.
        double at = offset + subrs[0];
        if (subrs[0] < 0 || at >= data.Length)
        {
            throw fail("local subroutines lie outside the 'CFF ' table");
        }

        int pos = (int)at;
        return ReadIndex(data, ref pos, fail);
    }

    /// <summary>The start of each object of an INDEX and, last, its end, as offsets into the table.</summary>
    private static int[] ReadIndex(ReadOnlySpan<byte> data, ref int pos, Func<string, FontException> fail)
    {
        // On return pos stands just past the index, which is how ReadChecked steps from one to the
        // next.
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
        // An empty index is only its two-byte count, with no offset size or offsets after it.
        if (count == 0)
        {
            pos += 2;
            return [pos];
        }

        int offSize = data[pos + 2];
        if (offSize is < 1 or > 4)
        {
            throw fail("an index of the 'CFF ' table has a bad offset size");
        }

        int offsetsAt = pos + 3;
        // Stored offsets count from 1, so the base is the byte before the object data, which is
        // also the last byte of the offset array. With pos 10, two objects and one-byte offsets 1,
        // 4, 6, the base is 15, the starts are 16, 19, 21 and pos becomes 21.
        long baseAt = offsetsAt + (count + 1L) * offSize - 1;
        if (baseAt >= data.Length)
        {
            throw fail("an index of the 'CFF ' table is truncated");
        }

        var starts = new int[count + 1];
        // Offsets must begin at 1 and never decrease. Later code relies on this to slice between
        // neighbouring entries; equal neighbours mean an empty object.
        long previous = 1;
        for (int i = 0; i <= count; i++)
        {
            // A long holds a four-byte offset without turning negative, so the comparison with the
            // table's length stays valid.
            long value = 0;
            for (int b = 0; b < offSize; b++)
            {
                value = (value << 8) | data[offsetsAt + i * offSize + b];
            }

            if (value < previous || baseAt + value > data.Length || (i == 0 && value != 1))
            {
                throw fail("an index of the 'CFF ' table points outside it");
            }

            starts[i] = (int)(baseAt + value);
            previous = value;
        }

        pos = starts[count];
        return starts;
    }

    /// <summary>
    /// Operands come before their operator, so they collect in a list that the operator takes and
    /// empties. If an operator occurs twice the last one wins, and operands with no operator after
    /// them are dropped.
    /// </summary>
    private static Dictionary<int, double[]> ReadDict(ReadOnlySpan<byte> data, Func<string, FontException> fail)
    {
        var dict = new Dictionary<int, double[]>();
        var operands = new List<double>();
        int pos = 0;
        while (pos < data.Length)
        {
            int b0 = data[pos++];
            if (b0 <= 21)
            {
                int op = b0 == 12 ? Escape(data[pos++]) : b0;
                dict[op] = [.. operands];
                operands.Clear();
            }
            else if (b0 == 28)
            {
                operands.Add(BinaryPrimitives.ReadInt16BigEndian(data[pos..]));
                pos += 2;
            }
            else if (b0 == 29)
            {
                operands.Add(BinaryPrimitives.ReadInt32BigEndian(data[pos..]));
                pos += 4;
            }
            else if (b0 == 30)
            {
                // A real number in nibbles; its value is not needed for outlines.
                while (pos < data.Length && (data[pos] & 0x0F) != 0x0F && (data[pos] & 0xF0) != 0xF0)
                {
                    pos++;
                }
                // Skips the byte holding the end nibble. The zero added next keeps the operand
                // count and positions right.
                pos++;
                operands.Add(0);
            }
            else if (b0 is >= 32 and <= 246)
            {
                // One byte covers -107 to 107. The two-byte forms below continue from 108 to 1131
                // and from -108 to -1131.
                operands.Add(b0 - 139);
            }
            else if (b0 is >= 247 and <= 250)
            {
                operands.Add((b0 - 247) * 256 + data[pos++] + 108);
            }
            else if (b0 is >= 251 and <= 254)
            {
                operands.Add(-(b0 - 251) * 256 - data[pos++] - 108);
            }
            else
            {
                throw fail($"a dictionary of the 'CFF ' table holds the reserved byte {b0}");
            }

            if (operands.Count > MaxStack)
            {
                throw fail("a dictionary of the 'CFF ' table has too many operands");
            }
        }

        return dict;
    }

    /// <summary>
    /// Subroutine numbers are stored less this bias so that small operands reach more of them. With
    /// 200 subroutines the bias is 107, so operand -107 calls number 0 and operand -7 calls number
    /// 100.
    /// </summary>
    private static int Bias(int count) => count < 1240 ? 107 : count < 33900 ? 1131 : 32768;

    /// <summary>The type 2 charstring interpreter for one glyph.</summary>
    private sealed class Machine(CffOutlines font, GlyphPath path, int[] localSubrs)
    {
        private readonly double[] _stack = new double[MaxStack];
        /// <summary>
        /// Number of operands in use; entries of _stack from here on are stale.
        /// </summary>
        private int _sp;
        /// <summary>
        /// The current point is summed in double and narrowed to float only when passed to the
        /// path, so rounding does not build up over relative moves.
        /// </summary>
        private double _x;
        private double _y;
        /// <summary>
        /// Hints are not applied, but their number decides how many mask bytes follow hintmask and
        /// cntrmask.
        /// </summary>
        private int _stems;
        private bool _widthSeen;
        private int _operations;
        /// <summary>
        /// Set by endchar so that the callers of a subroutine containing it stop as well.
        /// </summary>
        private bool _ended;

        /// <summary>Runs the charstring held in [start, end) of the table, until it returns or ends the glyph.</summary>
        public void Run(int start, int end, int depth)
        {
            if (depth > MaxSubrDepth)
            {
                throw path.Damaged($"its subroutines nest deeper than {MaxSubrDepth} levels");
            }

            ReadOnlySpan<byte> code = font._cff.Span[start..end];
            int pos = 0;
            while (pos < code.Length && !_ended)
            {
                if (++_operations > MaxOperations)
                {
                    throw path.Damaged($"its charstring runs more than {MaxOperations} operations");
                }

                int b0 = code[pos++];
                // Bytes from 32 up, and 28, begin an operand; the other values are operators.
                if (b0 >= 32 || b0 == 28)
                {
                    double value;
                    if (b0 == 28)
                    {
                        value = BinaryPrimitives.ReadInt16BigEndian(code[pos..]);
                        pos += 2;
                    }
                    else if (b0 <= 246)
                    {
                        value = b0 - 139;
                    }
                    else if (b0 <= 250)
                    {
                        // Example: bytes 248 and 10 give 256 + 10 + 108 = 374.
                        value = (b0 - 247) * 256 + code[pos++] + 108;
                    }
                    else if (b0 <= 254)
                    {
                        value = -(b0 - 251) * 256 - code[pos++] - 108;
                    }
                    else
                    {
                        // Byte 255 introduces a 16.16 fixed-point number, so 0x00018000 reads as
                        // 1.5.
                        value = BinaryPrimitives.ReadInt32BigEndian(code[pos..]) / 65536.0;
                        pos += 4;
                    }

                    Push(value);
                    continue;
                }

                switch (b0)
                {
                    case 1 or 3 or 18 or 23: // hstem, vstem, hstemhm, vstemhm
                        // Stems come as pairs of operands, so an odd count means the width is in
                        // front. Five operands are a width and two stems.
                        Width(_sp % 2 == 1);
                        _stems += _sp / 2;
                        _sp = 0;
                        break;
                    case 19 or 20: // hintmask, cntrmask: implicit vstems, then the mask bytes
                        Width(_sp % 2 == 1);
                        _stems += _sp / 2;
                        _sp = 0;
                        // The mask has one bit per stem, rounded up to whole bytes: nine stems
                        // take two. A wrong stem count would make mask bytes run as operators.
                        pos += (_stems + 7) / 8;
                        break;
                    case 21: // rmoveto
                        // The move needs two operands, so a third must be the width. It has to go
                        // before the stack is read from index 0.
                        Width(_sp > 2);
                        Need(2);
                        MoveTo(_x + _stack[0], _y + _stack[1]);
                        break;
                    case 22: // hmoveto
                        Width(_sp > 1);
                        Need(1);
                        MoveTo(_x + _stack[0], _y);
                        break;
                    case 4: // vmoveto
                        Width(_sp > 1);
                        Need(1);
                        MoveTo(_x, _y + _stack[0]);
                        break;
                    case 5: // rlineto
                        // Operands are offsets from the current point, which LineTo advances on
                        // every pass. A leftover odd operand is ignored.
                        for (int i = 0; i + 1 < _sp; i += 2)
                        {
                            LineTo(_x + _stack[i], _y + _stack[i + 1]);
                        }
                        _sp = 0;
                        break;
                    case 6 or 7: // hlineto, vlineto: alternating
                    {
                        bool horizontal = b0 == 6;
                        for (int i = 0; i < _sp; i++, horizontal = !horizontal)
                        {
                            if (horizontal)
                            {
                                LineTo(_x + _stack[i], _y);
                            }
                            else
                            {
                                LineTo(_x, _y + _stack[i]);
                            }
                        }
                        _sp = 0;
                        break;
                    }
                    case 8: // rrcurveto
                        for (int i = 0; i + 5 < _sp; i += 6)
                        {
                            Curve(_stack[i], _stack[i + 1], _stack[i + 2], _stack[i + 3], _stack[i + 4], _stack[i + 5]);
                        }
                        _sp = 0;
                        break;
                    case 24: // rcurveline
                    {
                        int i = 0;
                        // Stops while two operands remain for the closing line: with 14, curves
                        // start at 0 and 6 and the line uses 12 and 13.
                        for (; i + 7 < _sp; i += 6)
                        {
                            Curve(_stack[i], _stack[i + 1], _stack[i + 2], _stack[i + 3], _stack[i + 4], _stack[i + 5]);
                        }
                        if (i + 1 < _sp)
                        {
                            LineTo(_x + _stack[i], _y + _stack[i + 1]);
                        }
                        _sp = 0;
                        break;
                    }
                    case 25: // rlinecurve
                    {
                        int i = 0;
                        // Takes lines while more than a curve's six operands remain: with 10,
                        // lines start at 0 and 2 and the curve at 4.
                        for (; i + 7 < _sp; i += 2)
                        {
                            LineTo(_x + _stack[i], _y + _stack[i + 1]);
                        }
                        if (i + 5 < _sp)
                        {
                            Curve(_stack[i], _stack[i + 1], _stack[i + 2], _stack[i + 3], _stack[i + 4], _stack[i + 5]);
                        }
                        _sp = 0;
                        break;
                    }
                    case 26: // vvcurveto
                    {
                        int i = 0;
                        double dx1 = 0;
                        // A count one over a multiple of four carries a sideways offset for the
                        // first curve's start. It is cleared after that curve, so the others start
                        // vertically.
                        if (_sp % 4 == 1)
                        {
                            dx1 = _stack[0];
                            i = 1;
                        }
                        for (; i + 3 < _sp; i += 4)
                        {
                            Curve(dx1, _stack[i], _stack[i + 1], _stack[i + 2], 0, _stack[i + 3]);
                            dx1 = 0;
                        }
                        _sp = 0;
                        break;
                    }
                    case 27: // hhcurveto
                    {
                        int i = 0;
                        double dy1 = 0;
                        // Mirrors vvcurveto: the extra leading operand tilts only the first
                        // curve's start, and the others start horizontally.
                        if (_sp % 4 == 1)
                        {
                            dy1 = _stack[0];
                            i = 1;
                        }
                        for (; i + 3 < _sp; i += 4)
                        {
                            Curve(_stack[i], dy1, _stack[i + 1], _stack[i + 2], _stack[i + 3], 0);
                            dy1 = 0;
                        }
                        _sp = 0;
                        break;
                    }
                    case 30 or 31: // vhcurveto, hvcurveto: alternating, the last may take a fifth value
                    {
                        bool horizontal = b0 == 31;
                        for (int i = 0; i + 3 < _sp; i += 4, horizontal = !horizontal)
                        {
                            // Curves normally end at right angles to their start, and a fifth
                            // value on the last one tilts that end. With nine operands, the curve
                            // at index 4 meets 4 + 5 == 9 and takes entry 8.
                            double last = i + 5 == _sp ? _stack[i + 4] : 0;
                            if (horizontal)
                            {
                                Curve(_stack[i], 0, _stack[i + 1], _stack[i + 2], last, _stack[i + 3]);
                            }
                            else
                            {
                                Curve(0, _stack[i], _stack[i + 1], _stack[i + 2], _stack[i + 3], last);
                            }
                        }
                        _sp = 0;
                        break;
                    }
                    case 10 or 29: // callsubr, callgsubr
                    {
                        Need(1);
                        int[] subrs = b0 == 10 ? localSubrs : font._globalSubrs;
                        int count = subrs.Length - 1;
                        // Only the index is popped. The operands beneath it stay for the
                        // subroutine, and what it leaves is there for the caller.
                        double index = _stack[--_sp] + Bias(count);
                        if (index < 0 || index >= count)
                        {
                            throw path.Damaged("it calls a subroutine that does not exist");
                        }
                        Run(subrs[(int)index], subrs[(int)index + 1], depth + 1);
                        break;
                    }
                    case 11: // return
                        return;
                    case 14: // endchar
                        // Endchar needs no operands here, so anything on the stack at a first
                        // clearing operator counts as the width.
                        Width(_sp > 0);
                        path.Close();
                        _ended = true;
                        return;
                    case 12:
                        Escaped(code[pos++]);
                        break;
                    default:
                        throw path.Damaged($"its charstring uses the reserved operator {b0}");
                }
            }
        }

        private void Escaped(int op)
        {
            double[] s = _stack;
            switch (op)
            {
                case 35: // flex
                    // Both halves are drawn as ordinary curves. Operands beyond the required
                    // twelve are ignored and cleared below.
                    Need(12);
                    Curve(s[0], s[1], s[2], s[3], s[4], s[5]);
                    Curve(s[6], s[7], s[8], s[9], s[10], s[11]);
                    break;
                case 34: // hflex
                {
                    Need(7);
                    Curve(s[0], 0, s[1], s[2], s[3], 0);
                    // Negating the first curve's only vertical offset brings the end back to the
                    // starting height.
                    Curve(s[4], 0, s[5], -s[2], s[6], 0);
                    break;
                }
                case 36: // hflex1
                {
                    Need(9);
                    Curve(s[0], s[1], s[2], s[3], s[4], 0);
                    // The last offset cancels the three earlier vertical ones, so this flex also
                    // ends at its starting height.
                    Curve(s[5], 0, s[6], s[7], s[8], -(s[1] + s[3] + s[7]));
                    break;
                }
                case 37: // flex1: the last point moves along the larger of the two directions
                {
                    Need(11);
                    double dx = s[0] + s[2] + s[4] + s[6] + s[8];
                    double dy = s[1] + s[3] + s[5] + s[7] + s[9];
                    // The single final operand extends the dominant axis, and the other axis
                    // returns to its starting value. With dx 50 and dy 3, the end is s[10] further
                    // in x and back at the starting y. Equal sizes take the vertical branch.
                    bool horizontal = Math.Abs(dx) > Math.Abs(dy);
                    Curve(s[0], s[1], s[2], s[3], s[4], s[5]);
                    Curve(s[6], s[7], s[8], s[9], horizontal ? s[10] : -dx, horizontal ? -dy : s[10]);
                    break;
                }
                default:
                    throw path.Damaged($"its charstring uses the unsupported operator 12 {op}");
            }

            // Reached only by the flex operators, since an unsupported one throws.
            _sp = 0;
        }

        private void Push(double value)
        {
            if (_sp >= MaxStack)
            {
                throw path.Damaged("its charstring overflows the operand stack");
            }
            _stack[_sp++] = value;
        }

        /// <summary>
        /// Guards reads at fixed stack positions, which would otherwise pick up stale entries of
        /// earlier operators.
        /// </summary>
        private void Need(int count)
        {
            if (_sp < count)
            {
                throw path.Damaged("its charstring is short of operands");
            }
        }

        /// <summary>The first stack-clearing operator may carry the advance width first; drop it.</summary>
        private void Width(bool present)
        {
            if (!_widthSeen && present)
            {
                // Shifts the remaining operands down so that operators can keep reading from index
                // 0.
                Array.Copy(_stack, 1, _stack, 0, _sp - 1);
                _sp--;
            }
            // Set even when no width was found, so extra operands of later operators are never
            // taken for one.
            _widthSeen = true;
        }

        private void MoveTo(double x, double y)
        {
            _x = x;
            _y = y;
            // A move is a whole operator and clears the stack itself. LineTo and Curve leave it
            // alone because their callers are still looping over it.
            _sp = 0;
            path.MoveTo((float)x, (float)y);
        }

        private void LineTo(double x, double y)
        {
            _x = x;
            _y = y;
            path.LineTo((float)x, (float)y);
        }

        private void Curve(double dx1, double dy1, double dx2, double dy2, double dx3, double dy3)
        {
            // Each pair is relative to the point before it, not to the curve's start.
            double x1 = _x + dx1, y1 = _y + dy1;
            double x2 = x1 + dx2, y2 = y1 + dy2;
            _x = x2 + dx3;
            _y = y2 + dy3;
            path.CubicTo((float)x1, (float)y1, (float)x2, (float)y2, (float)_x, (float)_y);
        }
    }
}
