/*
 * Draws TrueType glyphs from raw table bytes. Read checks the glyph offsets once and keeps them,
 * so that a later Build can slice a glyph's bytes directly. Build starts a recursion with the
 * identity transform and a point count of zero; the count is passed by reference, so a glyph and
 * its nested components share one budget. Simple glyphs are decoded into points and emitted
 * contour by contour, while composite glyphs call back into Build for each component with the
 * combined transform. Coordinates reach the GlyphPath in font units, and the path does the scaling
 * and flattening.
 */
using System.Buffers.Binary;

namespace Orvik.Engine.UI;

/// <summary>TrueType outlines: the 'loca' offsets (checked when the font is read) into 'glyf'.</summary>
internal sealed class GlyfOutlines : GlyphOutlines
{
    /// <summary>
    /// The requested glyph is depth 0. A composite at depth 8 is refused while a simple glyph there
    /// still draws, which also ends the recursion when a glyph contains itself.
    /// </summary>
    private const int MaxComponentDepth = 8;
    private const int MaxPoints = 1 << 16;

    private readonly ReadOnlyMemory<byte> _glyf;
    /// <summary>
    /// Byte offsets, one more than there are glyphs, never decreasing: glyph i occupies _loca[i] up
    /// to but excluding _loca[i + 1], and equal neighbours mean an empty glyph.
    /// </summary>
    private readonly int[] _loca;

    private GlyfOutlines(ReadOnlyMemory<byte> glyf, int[] loca)
    {
        _glyf = glyf;
        _loca = loca;
    }

    /// <summary>Reads 'loca'; every glyph's range must lie, in order, inside 'glyf'.</summary>
    public static GlyfOutlines Read(ReadOnlySpan<byte> loca, ReadOnlyMemory<byte> glyf, int numGlyphs, bool longOffsets, Func<string, FontException> fail)
    {
        int size = longOffsets ? 4 : 2;
        // The extra entry marks the end of the last glyph. The 1L makes the arithmetic 64-bit, so
        // a large glyph count cannot overflow and slip past the check.
        if ((numGlyphs + 1L) * size > loca.Length)
        {
            throw fail("the 'loca' table is truncated");
        }

        var offsets = new int[numGlyphs + 1];
        long previous = 0;
        for (int i = 0; i <= numGlyphs; i++)
        {
            // Short offsets are stored halved, so a stored 50 means byte 100. A long holds the
            // full unsigned 32-bit range until it has been compared with the table length.
            long offset = longOffsets
                ? BinaryPrimitives.ReadUInt32BigEndian(loca[(i * 4)..])
                : BinaryPrimitives.ReadUInt16BigEndian(loca[(i * 2)..]) * 2L;
            // Entry i closes glyph i - 1, so a bad entry 5 is reported as glyph 4. Passing this
            // test also bounds the offset by an int length, which makes the cast below lossless.
            if (offset < previous || offset > glyf.Length)
            {
                throw fail($"glyph {Math.Max(0, i - 1)} lies outside the 'glyf' table");
            }

            offsets[i] = (int)offset;
            previous = offset;
        }

        return new GlyfOutlines(glyf, offsets);
    }

    public override void Build(int glyph, GlyphPath path)
    {
        int points = 0;
        Build(glyph, path, Transform.Identity, 0, ref points);
        path.Close();
    }

    private void Build(int glyph, GlyphPath path, Transform transform, int depth, ref int points)
    {
        // The unsigned comparison rejects negative numbers as well as those past the end.
        // Component numbers come straight from font data, so they rely on this check too.
        if ((uint)glyph >= (uint)(_loca.Length - 1))
        {
            throw path.Damaged($"it refers to glyph {glyph}, which the font does not have");
        }

        ReadOnlySpan<byte> data = _glyf.Span[_loca[glyph].._loca[glyph + 1]];
        if (data.IsEmpty)
        {
            return; // no outline (a space)
        }

        if (data.Length < 10)
        {
            throw path.Damaged("its header is truncated");
        }

        // The sign selects the format: zero or more is a contour count, negative marks a
        // composite. The other eight header bytes are not read, hence both decoders start at
        // offset 10.
        int contours = BinaryPrimitives.ReadInt16BigEndian(data);
        try
        {
            if (contours >= 0)
            {
                Simple(data, contours, path, transform, ref points);
            }
            else
            {
                Composite(data, path, transform, depth, ref points);
            }
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // The decoders do not test each read against the slice; running off its end throws and
            // is translated here. The innermost Build catches first, so the message names the
            // failing component, whereas path.Damaged names the glyph being drawn.
            throw new FontException($"draw glyph {glyph} of", path.FontName, "its outline runs past its end", e);
        }
    }

    private static void Simple(ReadOnlySpan<byte> data, int contours, GlyphPath path, Transform transform, ref int points)
    {
        int pos = 10;
        var ends = new int[contours];
        int count = 0;
        for (int c = 0; c < contours; c++)
        {
            ends[c] = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            pos += 2;
            // Ends must strictly increase, since they become index ranges and the last one sets
            // the array sizes. Ends 3 and 7 give points 0 to 3 and 4 to 7, eight in all.
            if (ends[c] < count - 1 || (c > 0 && ends[c] <= ends[c - 1]))
            {
                throw path.Damaged("its contour ends are out of order");
            }
            count = ends[c] + 1;
        }

        // The budget is charged before the point arrays are allocated, so an excessive total is
        // refused without paying for them.
        points += count;
        if (points > MaxPoints)
        {
            throw path.Damaged($"it has more than {MaxPoints} points");
        }

        // The glyph's instructions are skipped by their length, not executed.
        int instructions = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
        pos += 2 + instructions;
        var flags = new byte[count];
        for (int i = 0; i < count;)
        {
            byte flag = data[pos++];
            flags[i++] = flag;
            if ((flag & 8) != 0)
            {
                // The extra byte counts further copies: a repeat of 3 fills four entries in total.
                // Since i is already past the first copy, count - i is the room left.
                int repeat = data[pos++];
                if (repeat > count - i)
                {
                    throw path.Damaged("its flags repeat past the last point");
                }
                for (; repeat > 0; repeat--)
                {
                    flags[i++] = flag;
                }
            }
        }

        var xs = new int[count];
        var ys = new int[count];
        // All x values are stored before the y values, so this call must come first and leave pos
        // where the y data begins.
        Coordinates(data, ref pos, flags, xs, shortBit: 2, sameBit: 16);
        Coordinates(data, ref pos, flags, ys, shortBit: 4, sameBit: 32);
        int first = 0;
        foreach (int end in ends)
        {
            Contour(path, transform, flags, xs, ys, first, end);
            first = end + 1;
        }
    }

    private static void Coordinates(ReadOnlySpan<byte> data, ref int pos, byte[] flags, int[] values, int shortBit, int sameBit)
    {
        // Values are stored as differences from the previous point, starting at 0. With shortBit
        // set, one byte gives the size and sameBit the sign: from 100, a byte of 30 with sameBit
        // clear gives 70. Without shortBit, sameBit means no bytes and an unchanged value;
        // otherwise a signed 16-bit difference follows.
        int v = 0;
        for (int i = 0; i < flags.Length; i++)
        {
            int f = flags[i];
            if ((f & shortBit) != 0)
            {
                int d = data[pos++];
                v += (f & sameBit) != 0 ? d : -d;
            }
            else if ((f & sameBit) == 0)
            {
                v += BinaryPrimitives.ReadInt16BigEndian(data[pos..]);
                pos += 2;
            }
            values[i] = v;
        }
    }

    /// <summary>One closed contour of on- and off-curve points; two off-curve points imply an on-curve one between.</summary>
    private static void Contour(GlyphPath path, Transform t, byte[] flags, int[] xs, int[] ys, int first, int last)
    {
        int n = last - first + 1;
        if (n < 2)
        {
            return;
        }

        (float X, float Y) P(int i) => t.Apply(xs[first + i], ys[first + i]);
        bool On(int i) => (flags[first + i] & 1) != 0;

        // Start on an on-curve point, or midway between the first two off-curve points.
        int start = 0;
        while (start < n && !On(start))
        {
            start++;
        }

        (float X, float Y) origin;
        if (start == n)
        {
            var (ax, ay) = P(0);
            var (bx, by) = P(1);
            origin = ((ax + bx) / 2, (ay + by) / 2);
            start = 0;
        }
        else
        {
            origin = P(start);
        }

        path.MoveTo(origin.X, origin.Y);
        (float X, float Y)? control = null;
        // An off-curve point is held in control until the next point settles where its curve ends.
        // For on-curve A followed by off-curve B and C, this emits a curve by B to the midpoint of
        // B and C, then one by C back to A. The last step uses origin itself, so the contour ends
        // exactly where it began.
        for (int k = 1; k <= n; k++)
        {
            int i = (start + k) % n;
            var p = k == n ? origin : P(i);
            bool on = k == n || On(i);
            if (on)
            {
                if (control is { } c)
                {
                    path.QuadTo(c.X, c.Y, p.X, p.Y);
                    control = null;
                }
                else
                {
                    path.LineTo(p.X, p.Y);
                }
            }
            else if (control is { } c)
            {
                var mid = ((c.X + p.X) / 2, (c.Y + p.Y) / 2);
                path.QuadTo(c.X, c.Y, mid.Item1, mid.Item2);
                control = p;
            }
            else
            {
                control = p;
            }
        }

        if (control is { } last2)
        {
            path.QuadTo(last2.X, last2.Y, origin.X, origin.Y);
        }
        path.Close();
    }

    private void Composite(ReadOnlySpan<byte> data, GlyphPath path, Transform transform, int depth, ref int points)
    {
        if (depth >= MaxComponentDepth)
        {
            throw path.Damaged($"its components nest deeper than {MaxComponentDepth} levels");
        }

        int pos = 10;
        int flags;
        do
        {
            // Records follow one another without padding, so pos must advance by exactly the size
            // that the flags imply; bit 0x20 announces another record.
            flags = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            int component = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 2)..]);
            pos += 4;
            // Components count against the same budget as points, so shared sub-glyphs cannot multiply the work.
            if (++points > MaxPoints)
            {
                throw path.Damaged($"it has more than {MaxPoints} points and components");
            }
            float dx, dy;
            if ((flags & 1) != 0)
            {
                dx = BinaryPrimitives.ReadInt16BigEndian(data[pos..]);
                dy = BinaryPrimitives.ReadInt16BigEndian(data[(pos + 2)..]);
                pos += 4;
            }
            else
            {
                dx = (sbyte)data[pos];
                dy = (sbyte)data[pos + 1];
                pos += 2;
            }
            if ((flags & 2) == 0)
            {
                dx = dy = 0; // matched points: placed at the parent's origin
            }

            // At most one form of scale is read: a single factor, separate x and y factors, or a
            // full matrix. With none of the bits set, the component keeps its size.
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0)
            {
                a = d = F2Dot14(data[pos..]);
                pos += 2;
            }
            else if ((flags & 0x40) != 0)
            {
                a = F2Dot14(data[pos..]);
                d = F2Dot14(data[(pos + 2)..]);
                pos += 4;
            }
            else if ((flags & 0x80) != 0)
            {
                a = F2Dot14(data[pos..]);
                b = F2Dot14(data[(pos + 2)..]);
                c = F2Dot14(data[(pos + 4)..]);
                d = F2Dot14(data[(pos + 6)..]);
                pos += 8;
            }

            Build(component, path, transform.Then(new Transform(a, b, c, d, dx, dy)), depth + 1, ref points);
        }
        while ((flags & 0x20) != 0);
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x4000 gives 1, 0x2000 gives 0.5, and the range
    /// runs from -2 to just under 2.
    /// </summary>
    private static float F2Dot14(ReadOnlySpan<byte> data) => BinaryPrimitives.ReadInt16BigEndian(data) / 16384f;

    /// <summary>A component's placement: x' = a·x + c·y + dx, y' = b·x + d·y + dy, then the parent's.</summary>
    private readonly record struct Transform(float A, float B, float C, float D, float Dx, float Dy)
    {
        public static Transform Identity => new(1, 0, 0, 1, 0, 0);

        public (float X, float Y) Apply(float x, float y) => (A * x + C * y + Dx, B * x + D * y + Dy);

        /// <summary>This (the parent) applied after <paramref name="child"/>.</summary>
        public Transform Then(Transform child)
        {
            // The child's offset passes through the parent's whole transform: a parent scaling by
            // 2 and moving by 10 turns a child offset of 5 into 20.
            var (dx, dy) = Apply(child.Dx, child.Dy);
            return new Transform(
                A * child.A + C * child.B, B * child.A + D * child.B,
                A * child.C + C * child.D, B * child.C + D * child.D,
                dx, dy);
        }
    }
}
