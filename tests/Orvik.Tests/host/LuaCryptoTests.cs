/*
 * Checks LuaCrypto, which writes a marker followed by the text with its ASCII code units XORed by
 * one key byte. The first class tests the key, round trips and input without a marker. The second
 * compares Encode with Reference, an independent version of the same rule. Round trips alone would
 * pass for any reversible scheme, so both classes are needed.
 */
using System.Text;

namespace Orvik.Tests.Host;

public class LuaCryptoTests
{
    [Fact]
    public void KeyIsSixtyOneBytesInAsciiRange()
    {
        Assert.Equal(61, LuaCrypto.V0X001.Length);
        // Two values below 128 XOR to a value below 128, so with such a key an ASCII unit cannot
        // turn into a non-ASCII one.
        Assert.All(LuaCrypto.V0X001, b => Assert.InRange(b, (byte)1, (byte)127));
        var expected = HashUtil.GetHash(LuaScrambleSettings.Default.SeedPhrase) + LuaScrambleSettings.Default.Suffix;
        Assert.Equal(expected, Encoding.ASCII.GetString(LuaCrypto.V0X001));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("local t = {}\nreturn t\n")]
    [InlineData("print('h\u00e9llo w\u00f6rld \u4e2d\u6587')\0tail")]
    [InlineData("\u007f\u0001 ~ edge")]
    public void DecodeOfEncodeGivesUtf8Bytes(string text)
    {
        Assert.Equal(Encoding.UTF8.GetBytes(text), LuaCrypto.Decode(LuaCrypto.Encode(text)));
    }

    [Fact]
    public void EncodeRoundTripsEveryLengthUpToTwoKeys()
    {
        // Every key byte gets chosen by some length; each must keep the scheme its own inverse.
        var sb = new StringBuilder();
        // The text grows by one character after each check, so n is also its length, from 0 to
        // 129.
        for (var n = 0; n < 130; n++)
        {
            var text = sb.ToString();
            var encoded = LuaCrypto.Encode(text);
            Assert.Equal(text.Length + LuaCrypto.Marker.Length, encoded.Length);
            Assert.Equal(text, Encoding.UTF8.GetString(LuaCrypto.Decode(encoded)!));
            // Characters cycle through 1 to 127, so each one is a single UTF-8 byte.
            sb.Append((char)(1 + n % 127));
        }
    }

    [Fact]
    public void ScramblingHidesAsciiAndKeepsNonAscii()
    {
        const string ascii = "return require('ui.main')";
        Assert.NotEqual(ascii, LuaCrypto.Encode(ascii)[LuaCrypto.Marker.Length..]);
        const string nonAscii = "\u00e9\u00e8\u4e2d\u0000";
        // Zero and everything above 127 lie outside the scrambled range and pass through
        // unchanged.
        Assert.Equal(LuaCrypto.Marker + nonAscii, LuaCrypto.Encode(nonAscii));
        Assert.Equal(LuaCrypto.Marker, LuaCrypto.Encode(""));
    }

    /// <summary>
    /// The last two cases are a marker cut one character short and one in the wrong case. Null
    /// means "not encoded", which differs from the empty result for a bare marker.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("print(1)")]
    [InlineData("V0X00")]
    [InlineData("v0x001abc")]
    public void DecodeWithoutMarkerIsNull(string? text)
    {
        Assert.Null(LuaCrypto.Decode(text));
    }

    [Fact]
    public void DecodeOfBareMarkerIsEmpty()
    {
        Assert.Empty(LuaCrypto.Decode("V0X001")!);
    }
}

public class LuaCryptoFormatTests
{
    /// <summary>The scrambling rule written out plainly, one code unit at a time.</summary>
    private static string Reference(string data)
    {
        var key = LuaCrypto.V0X001;
        var settings = LuaScrambleSettings.Default;
        // The key byte depends only on the text's length, so one byte serves the whole text. Empty
        // text gives index Addend % key.Length.
        var x = key[(data.Length * (1 + Math.Min(settings.Cap, key.Length)) + settings.Addend) % key.Length];
        var sb = new System.Text.StringBuilder(data.Length);
        foreach (var ch in data)
        {
            var mixed = ch ^ x;
            // A unit equal to the key byte would become 0, so it is kept. With x = 97, 'b' (98)
            // becomes 3 and 3 becomes 'b' again, while 'a' (97) stays 'a' in both directions.
            sb.Append(ch is >= (char)1 and <= (char)127 && mixed is >= 1 and <= 127 ? (char)mixed : ch);
        }
        return sb.ToString();
    }

    [Fact]
    public void EncodeFollowsTheRuleForEveryKindOfCodeUnit()
    {
        // The fixed seed repeats the same texts on each run of a given runtime.
        var random = new Random(1234);
        foreach (var length in new[] { 0, 1, 7, 15, 16, 17, 31, 33, 64, 100, 257, 1000, 4099 })
        {
            var chars = new char[length];
            for (var i = 0; i < length; i++)
            {
                // By position, units are any ASCII including zero, then 128 to 0x7FF, then 0xE000
                // and up, then printable ASCII twice. No surrogates are produced.
                chars[i] = (i % 5) switch
                {
                    0 => (char)random.Next(0, 128),
                    1 => (char)random.Next(128, 0x800),
                    2 => (char)random.Next(0xE000, 0x10000),
                    _ => (char)random.Next(32, 127),
                };
            }
            var text = new string(chars);
            Assert.Equal(LuaCrypto.Marker + Reference(text), LuaCrypto.Encode(text));
        }
    }
}
