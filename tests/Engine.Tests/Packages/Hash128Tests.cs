/*
 * Checks the text form of Hash128, which is exactly 32 hex digits in either case and printed in
 * lower case, and that Compute gives the MD5 of its input.
 */
using System.Security.Cryptography;
using Engine.Packages;

namespace Engine.Tests.Packages;

public class Hash128Tests
{
    [Theory]
    [InlineData("00112233445566778899aabbccddeeff")]
    [InlineData("00112233445566778899AABBCCDDEEFF")]
    public void Thirty_two_hex_digits_parse_and_print_in_lower_case(string text)
    {
        var hash = Hash128.Parse(text);

        Assert.Equal(text.ToLowerInvariant(), hash.ToString());
        // The digits stand for the bytes in order, so the first pair is the first byte.
        Assert.Equal(hash, Hash128.FromBytes(Convert.FromHexString(text)));
    }

    /// <summary>
    /// In turn: empty, 31 digits, 33 digits, then three texts of the right length with a hyphen, a
    /// letter beyond f and a leading space.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("00112233445566778899aabbccddeef")]
    [InlineData("00112233445566778899aabbccddeeff0")]
    [InlineData("0011223344556677-899aabbccddeeff")]
    [InlineData("g0112233445566778899aabbccddeeff")]
    [InlineData(" 0112233445566778899aabbccddeeff")]
    public void Anything_else_is_refused(string text)
    {
        // TryParse reports bad text by its result, Parse by throwing.
        Assert.False(Hash128.TryParse(text, out _));
        Assert.Throws<FormatException>(() => Hash128.Parse(text));
    }

    [Fact]
    public void The_content_hash_is_the_md5_of_the_bytes()
    {
        var bytes = "package"u8.ToArray();

        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), Hash128.Compute(bytes).ToString());
    }
}
