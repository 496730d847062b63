/*
 * Exercises the DES helpers, CBC mode with PKCS #7 padding, against known answers, round trips and
 * failing input. Both helpers report a failure by logging one error and returning null, so the
 * failure tests attach a log recorder before the call and check the log as well as the result.
 * Padding adds 1 to 8 bytes, which makes a ciphertext longer than its input.
 */
using Engine.Core;

namespace MyScripts.Tests.utils;

public class DesCipherTests
{
    // The CBC example of FIPS 81: key 0123456789abcdef, IV 1234567890abcdef.
    private static readonly byte[] Key = Convert.FromHexString("0123456789abcdef");
    private static readonly byte[] Iv = Convert.FromHexString("1234567890abcdef");

    [Fact]
    public void Encryption_matches_the_published_cbc_vector_plus_a_padding_block()
    {
        // The text is 24 bytes, exactly three blocks, so the padding has to fill a fourth one.
        var plain = "Now is the time for all "u8.ToArray();

        var cipher = UtilsExtend.EncryptFromBytes(plain, Key, Iv);

        // The first three blocks are the published vector; the fourth is the full PKCS #7 padding
        // block (checked against an independent DES implementation).
        Assert.Equal(
            Convert.FromHexString("e5c7cdde872bf27c43e934008c389c0f683788499a7c05f662c16a27e4fcf277"),
            cipher);
    }

    /// <summary>
    /// With no data the single block holds eight padding bytes of value 8, mixed with the IV before
    /// encryption.
    /// </summary>
    [Fact]
    public void An_empty_input_encrypts_to_one_padding_block() =>
        Assert.Equal(Convert.FromHexString("c21106448c1e13c5"), UtilsExtend.EncryptFromBytes([], Key, Iv));

    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 8)]
    [InlineData(7, 8)]
    [InlineData(8, 16)]
    [InlineData(17, 24)]
    public void Round_trips_and_pads_to_the_next_block(int length, int cipherLength)
    {
        // The cast keeps the low eight bits, so i = 7 gives 259 and is stored as 3.
        var plain = Enumerable.Range(0, length).Select(i => (byte)(i * 37)).ToArray();

        var cipher = UtilsExtend.EncryptFromBytes(plain, Key, Iv);

        Assert.Equal(cipherLength, cipher!.Length);
        Assert.Equal(plain, UtilsExtend.DecryptFromBytes(cipher, Key, Iv));
    }

    [Fact]
    public void A_wrong_key_gives_null_or_garbage_of_the_right_length()
    {
        var plain = "payload"u8.ToArray();
        var cipher = UtilsExtend.EncryptFromBytes(plain, Key, Iv)!;
        using var log = LogRecorder.Attach();

        var wrong = UtilsExtend.DecryptFromBytes(cipher, Convert.FromHexString("fedcba9876543210"), Iv);

        // A wrong key normally spoils the padding and the helper fails, but garbage can by chance
        // end in valid padding, so both outcomes are accepted.
        if (wrong is null)
        {
            Assert.Single(log.Texts(LogLevel.Error));
        }
        else
        {
            Assert.NotEqual(plain, wrong);
            // Valid padding removes at least one byte, so at most 7 of the 8 remain.
            Assert.InRange(wrong.Length, 0, cipher.Length - 1);
        }
    }

    public static TheoryData<byte[]?, byte[]?, byte[]?> BadInputs => new()
    {
        { new byte[8], new byte[7], new byte[8] }, // short key
        { new byte[8], Key, new byte[9] }, // long IV
        { new byte[8], Convert.FromHexString("0101010101010101"), Iv }, // a weak key
        { null, Key, Iv },
        { new byte[9], Key, Iv }, // not a whole block on decryption
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Failures_are_logged_and_give_null(byte[]? input, byte[]? key, byte[]? iv)
    {
        using var log = LogRecorder.Attach();

        // The exclamation marks only quiet the compiler; the null input still reaches the helper
        // and must come back as a logged failure.
        var decrypted = UtilsExtend.DecryptFromBytes(input!, key!, iv!);

        Assert.Null(decrypted);
        var error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.Contains("Exception", error);
    }

    [Fact]
    public void Encryption_failures_are_logged_and_give_null()
    {
        using var log = LogRecorder.Attach();

        // DES takes a key of 8 bytes, so 16 bytes are refused.
        Assert.Null(UtilsExtend.EncryptFromBytes([1, 2, 3], new byte[16], Iv));
        Assert.Single(log.Texts(LogLevel.Error));
    }
}
