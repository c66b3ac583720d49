/*
 * Checks Crc32.Compute against well-known CRC-32 results for ASCII text, so a wrong polynomial,
 * bit order or final inversion shows up.
 */
namespace Orvik.Engine.Tests.Assets;

public sealed class Crc32Tests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Compute_MatchesTheStandardCheckValues(string text, uint crc) =>
        Assert.Equal(crc, Crc32.Compute(System.Text.Encoding.ASCII.GetBytes(text)));
}
