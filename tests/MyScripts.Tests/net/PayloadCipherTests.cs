using System.Security.Cryptography;
using Engine.Core;

namespace MyScripts.Tests.net;

/// <summary>The receive path's cipher against the platform's DES-CBC with PKCS #7, good and bad ciphertexts alike.</summary>
public class PayloadCipherTests
{
    private readonly PayloadCipher cipher = new(WireFrames.Key, WireFrames.Iv);

    [Theory]
    [InlineData(0)] // a single block of padding
    [InlineData(1)]
    [InlineData(7)] // one block
    [InlineData(8)] // two blocks, the second all padding
    [InlineData(15)]
    [InlineData(100)]
    [InlineData(4096)]
    [InlineData(65_535)]
    public void Each_message_is_its_own_chain_from_the_iv_and_decrypts_as_the_platform_does(int plainBytes)
    {
        var plain = WireFrames.Bytes(plainBytes, plainBytes);
        var cipherText = Reference(des => des.EncryptCbc(plain, WireFrames.Iv));

        // Behind other bytes and twice over: no offset or earlier message may leak into the next one.
        var source = new byte[3 + cipherText.Length];
        cipherText.CopyTo(source, 3);

        Assert.Equal(plain, cipher.Decrypt(source, 3, cipherText.Length));
        Assert.Equal(plain, cipher.Decrypt(source, 3, cipherText.Length));
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "no block at all", [] },
        { "not whole blocks", new byte[12] },
        { "padding byte 0", PaddedWith([1, 2, 3, 4, 5, 6, 7, 0]) },
        { "padding byte above a block", PaddedWith([1, 2, 3, 4, 5, 6, 7, 9]) },
        { "padding bytes that differ", PaddedWith([1, 2, 3, 4, 5, 6, 2, 3]) },
        { "padding of a whole block that differs", PaddedWith([7, 8, 8, 8, 8, 8, 8, 8]) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_ciphertext_the_platform_refuses_is_null_and_the_next_decrypts(string why, byte[] cipherText)
    {
        Assert.True(cipher.Decrypt(cipherText, 0, cipherText.Length) is null, why);
        Assert.Throws<CryptographicException>(() => Reference(des => des.DecryptCbc(cipherText, WireFrames.Iv)));

        var good = Reference(des => des.EncryptCbc(new byte[] { 1, 2, 3 }, WireFrames.Iv));
        Assert.Equal(new byte[] { 1, 2, 3 }, cipher.Decrypt(good, 0, good.Length));
    }

    /// <summary>Two blocks whose second deciphers to <paramref name="lastPlainBlock"/>, padding and all.</summary>
    private static byte[] PaddedWith(byte[] lastPlainBlock)
    {
        var plain = WireFrames.Bytes(8, 1).Concat(lastPlainBlock).ToArray();
        return Reference(des => des.EncryptCbc(plain, WireFrames.Iv, PaddingMode.None));
    }

    private static byte[] Reference(Func<DES, byte[]> use)
    {
        using var des = DES.Create();
        des.Key = WireFrames.Key;
        return use(des);
    }
}
