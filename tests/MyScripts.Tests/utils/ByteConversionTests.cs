/*
 * Pins the byte order, length rules and text forms of the UtilsExtend conversions. There are three
 * int pairs: the plain and LittEnd ones put the most significant byte first, the BigEnd one the
 * least significant, so bytes written by one kind must not be read by the other. The rest covers
 * float bits, Base64, hex and the MD5 text.
 */
namespace MyScripts.Tests.utils;

public class ByteConversionTests
{
    /// <summary>
    /// 256 is 0x00000100, so its 1 lands at index 2. Negative numbers use two's complement: -2 is
    /// 0xFFFFFFFE.
    /// </summary>
    [Theory]
    [InlineData(1, new byte[] { 0, 0, 0, 1 })]
    [InlineData(256, new byte[] { 0, 0, 1, 0 })]
    [InlineData(-2, new byte[] { 0xFF, 0xFF, 0xFF, 0xFE })]
    [InlineData(0x12345678, new byte[] { 0x12, 0x34, 0x56, 0x78 })]
    public void The_plain_and_LittEnd_pairs_are_both_big_endian(int value, byte[] bytes)
    {
        Assert.Equal(bytes, UtilsExtend.IntToBytes(value));
        Assert.Equal(bytes, UtilsExtend.IntToBytesLittEnd(value));
        Assert.Equal(value, UtilsExtend.BytesToInt(bytes));
        Assert.Equal(value, UtilsExtend.BytesToIntLittEnd(bytes));
    }

    /// <summary>
    /// A wrong length is not an error here, so a result of 0 can mean either four zero bytes or an
    /// array of another size.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 1 })]
    [InlineData(new byte[] { 0, 0, 1, 0, 5 })]
    [InlineData(new byte[0])]
    public void Big_endian_reading_gives_zero_for_any_length_but_four(byte[] bytes)
    {
        Assert.Equal(0, UtilsExtend.BytesToInt(bytes));
        Assert.Equal(0, UtilsExtend.BytesToIntLittEnd(bytes));
    }

    [Fact]
    public void The_BigEnd_pair_is_little_endian_and_reads_only_the_first_four_bytes()
    {
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, UtilsExtend.IntoBytesBigEnd(1));
        // The fifth byte is ignored, whereas the big-endian readers would return 0 for this
        // length.
        Assert.Equal(1, UtilsExtend.BytesToIntBigEnd([1, 0, 0, 0, 5]));
        Assert.Equal(-2, UtilsExtend.BytesToIntBigEnd(UtilsExtend.IntoBytesBigEnd(-2)));
        // Too few bytes throw instead of giving 0; ThrowsAny also accepts types derived from
        // ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => UtilsExtend.BytesToIntBigEnd([1, 0, 0]));
    }

    [Theory]
    [InlineData(0x12345678, new byte[] { 0x78, 0x56, 0x34, 0x12 })]
    [InlineData(-2, new byte[] { 0xFE, 0xFF, 0xFF, 0xFF })]
    [InlineData(int.MinValue, new byte[] { 0, 0, 0, 0x80 })]
    public void The_BigEnd_pair_puts_the_least_significant_byte_first(int value, byte[] bytes)
    {
        Assert.Equal(bytes, UtilsExtend.IntoBytesBigEnd(value));
        Assert.Equal(value, UtilsExtend.BytesToIntBigEnd(bytes));
    }

    /// <summary>
    /// The zero result for odd lengths does not extend to null: the big-endian readers throw as
    /// well.
    /// </summary>
    [Fact]
    public void A_missing_array_is_a_null_reference_error_for_every_reader()
    {
        Assert.Throws<NullReferenceException>(() => UtilsExtend.BytesToInt(null!));
        Assert.Throws<NullReferenceException>(() => UtilsExtend.BytesToIntLittEnd(null!));
        Assert.Throws<NullReferenceException>(() => UtilsExtend.BytesToIntBigEnd(null!));
    }

    /// <summary>
    /// Comparing bits matters for -0f, which equals 0f as a float and differs only in the sign bit.
    /// </summary>
    [Theory]
    [InlineData(1f, 0x3F800000)]
    [InlineData(-0f, unchecked((int)0x80000000))]
    [InlineData(float.PositiveInfinity, 0x7F800000)]
    public void Float_bits_are_reinterpreted_unchanged(float value, int bits)
    {
        Assert.Equal(bits, UtilsExtend.SingleToInt32Bits(value));
        Assert.Equal(bits, UtilsExtend.SingleToInt32Bits(UtilsExtend.Int32BitsToSingle(bits)));
    }

    [Fact]
    public void A_nan_payload_survives_the_round_trip()
    {
        // The exponent bits and the quiet bit are set and 0x1234 is the payload. A float
        // comparison could not check it, since NaN equals nothing, so the test compares ints.
        const int quietNanWithPayload = 0x7FC01234;
        Assert.Equal(quietNanWithPayload, UtilsExtend.SingleToInt32Bits(UtilsExtend.Int32BitsToSingle(quietNanWithPayload)));
    }

    /// <summary>
    /// The last case reaches both special characters: 0xFB 0xFF splits into the six-bit groups 62,
    /// 63 and 60, which are +, / and 8, and one = fills the block of four.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0x66 }, "Zg==")]
    [InlineData(new byte[] { 0x66, 0x6F, 0x6F, 0x62, 0x61, 0x72 }, "Zm9vYmFy")]
    [InlineData(new byte[] { 0xFB, 0xFF }, "+/8=")]
    public void Base64_is_the_standard_alphabet_with_padding(byte[] bytes, string text)
    {
        Assert.Equal(text, UtilsExtend.ToBase64(bytes));
        Assert.Equal(bytes, UtilsExtend.Base64ToBytes(text));
    }

    [Fact]
    public void Invalid_base64_fails() =>
        Assert.Throws<FormatException>(() => UtilsExtend.Base64ToBytes("Zm9v!"));

    /// <summary>
    /// Null counts as empty, and small bytes keep their leading zero, so the text is always twice
    /// as long as the array.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0x0A, 0xFF }, "0aff")]
    [InlineData(new byte[] { 0x00, 0x12, 0xAB }, "0012ab")]
    public void ByesToHex_writes_two_lowercase_digits_per_byte(byte[]? bytes, string hex) =>
        Assert.Equal(hex, UtilsExtend.ByesToHex(bytes));

    [Fact]
    public void MD5Encrypt_decodes_the_digest_bytes_as_utf8()
    {
        // The digest of "abc" is 900150983cd24fb0d6963f7d28e17f72; its bytes read as UTF-8 text.
        var digest = Convert.FromHexString("900150983cd24fb0d6963f7d28e17f72");
        var text = UtilsExtend.MD5Encrypt("abc");

        Assert.Equal(System.Text.Encoding.UTF8.GetString(digest), text);
        // The digest starts with 0x90, which cannot begin a UTF-8 sequence and therefore decodes
        // to the replacement character.
        Assert.Contains('\uFFFD', text);
        Assert.Contains('P', text); // 0x50, a valid single byte of the digest
    }
}
