/*
 * Checks the helpers that put 16- and 32-bit integers into arrays and streams, and the gzip
 * wrapper for whole buffers. The array writers take buffer and offset by ref and move the offset
 * on, while the stream versions rely on the stream's own position. The byte order is a flag, most
 * significant first when left out. The gzip tests compress with one ZipUtil method and hand the
 * result, whole or damaged, to the other.
 */
using System.Text;

namespace Orvik.Tests.Net;

public class WireHelpersTests
{
    [Theory]
    [InlineData(true, new byte[] { 0x12, 0x34 })]
    [InlineData(false, new byte[] { 0x34, 0x12 })]
    public void WriteUint16_StoresInSelectedOrderAndAdvances(bool msbFirst, byte[] expected)
    {
        var buff = new byte[2];
        var offset = 0;
        MemoryStreamEx.WriteUINT16(ref buff, 0x1234, ref offset, msbFirst);
        Assert.Equal(expected, buff);
        Assert.Equal(2, offset);
    }

    [Fact]
    public void WriteUint32_DefaultIsMostSignificantFirst()
    {
        var buff = new byte[6];
        var offset = 1;
        MemoryStreamEx.WriteUINT32(ref buff, 0x01020304, ref offset);
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 0 }, buff);
        Assert.Equal(5, offset);

        offset = 0;
        MemoryStreamEx.WriteUINT32(ref buff, 0x01020304, ref offset, false);
        Assert.Equal(new byte[] { 4, 3, 2, 1 }, buff[..4]);
    }

    [Fact]
    public void WriteUint16_AtLastByte_WritesFirstByteThenThrowsWithoutAdvancing()
    {
        var buff = new byte[4];
        var offset = 3;
        // The high byte 0xAB still fits at index 3 and the low byte would go to index 4, so the
        // buffer is left half written. The offset stays at 3 because it moves only after both
        // bytes are stored.
        Assert.Throws<IndexOutOfRangeException>(() => MemoryStreamEx.WriteUINT16(ref buff, 0xABCD, ref offset));
        Assert.Equal(0xAB, buff[3]);
        Assert.Equal(3, offset);
    }

    [Fact]
    public void StreamWritersAndReaders_RoundTripBothOrders()
    {
        foreach (var msbFirst in new[] { true, false })
        {
            var stream = new MemoryStream();
            MemoryStreamEx.WriteUINT32(stream, 0xDEADBEEF, msbFirst);
            MemoryStreamEx.WriteUINT16(stream, 0xCAFE, msbFirst);
            Assert.Equal(msbFirst ? 0xDE : 0xEF, stream.GetBuffer()[0]);
            stream.Position = 0;
            Assert.Equal(0xDEADBEEFu, MemoryStreamEx.ReadUINT32(stream, msbFirst));
            Assert.Equal((ushort)0xCAFE, MemoryStreamEx.ReadUINT16(stream, msbFirst));
        }
        Assert.Equal(7u, MemoryStreamEx.ReadUINT32(new MemoryStream([0, 0, 0, 7])));
    }

    [Fact]
    public void FreshHeader_HasNothingPending()
    {
        var header = new MsgHeader();
        Assert.Equal(-1, header.Msgid);
        Assert.Equal(-1, header.Msglen);
        Assert.Equal(11, MsgHeader.Len);
    }
}

public class ZipUtilTests
{
    /// <summary>
    /// Besides the empty and one-byte inputs, the sizes step across 4086 one at a time and end with
    /// a large buffer.
    /// </summary>
    public static TheoryData<int> Sizes => new() { 0, 1, 4085, 4086, 4087, 100_000 };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void RoundTrip_ReturnsTheInput(int size)
    {
        var data = new byte[size];
        // Half noise and half zeros gives both poorly and highly compressible data; seeding with
        // the size makes a failing case repeatable. For size 1 the random half is empty.
        new Random(size).NextBytes(data.AsSpan(0, size / 2));
        var zipped = ZipUtil.GZipBytes(data);
        Assert.Equal(0x1F, zipped[0]);
        Assert.Equal(0x8B, zipped[1]);
        Assert.Equal(data, ZipUtil.UnGZipBytes(zipped));
    }

    [Fact]
    public void UnGZip_RejectsBadMagicTruncationAndCorruption()
    {
        Assert.ThrowsAny<InvalidDataException>(() => ZipUtil.UnGZipBytes(Encoding.ASCII.GetBytes("not gzip at all")));
        var zipped = ZipUtil.GZipBytes(Encoding.ASCII.GetBytes(new string('x', 1000) + "tail"));
        // A gzip trailer is 8 bytes, so cuts of 1 and 4 damage it, 8 removes it and larger ones
        // eat into the compressed data. The last cut leaves just 10 bytes, the length of a plain
        // gzip header.
        foreach (var cut in new[] { 1, 4, 8, 9, 12, 20, zipped.Length - 10 })
            Assert.Throws<InvalidDataException>(() => ZipUtil.UnGZipBytes(zipped[..^cut]));
        var corrupt = (byte[])zipped.Clone();
        // Flipping all bits of a byte guarantees that the stored value changes.
        corrupt[^3] ^= 0xFF; // inside the length/CRC trailer
        Assert.ThrowsAny<InvalidDataException>(() => ZipUtil.UnGZipBytes(corrupt));
        Assert.Throws<NullReferenceException>(() => ZipUtil.UnGZipBytes(null!));
        Assert.Throws<NullReferenceException>(() => ZipUtil.GZipBytes(null!));
    }

    [Fact]
    public void UnGZip_WithLimit_RejectsOutputBeyondIt()
    {
        var zipped = ZipUtil.GZipBytes(new byte[10_000]);
        // The limit is inclusive: 10,000 bytes of output pass a limit of 10,000 and fail one of
        // 9,999.
        Assert.Equal(10_000, ZipUtil.UnGZipBytes(zipped, 0, zipped.Length, 10_000).Length);
        var e = Assert.Throws<InvalidDataException>(() => ZipUtil.UnGZipBytes(zipped, 0, zipped.Length, 9_999));
        Assert.Contains("9999", e.Message);
    }
}
