using System.Security.Cryptography;

/// <summary>
/// The payload cipher of the wire format: DES-CBC with PKCS #7 padding under one key and IV, both
/// ways. One decryptor serves every message: setting up the cipher costs more than deciphering a
/// small payload, and a decryptor starts afresh (IV included) after each final block. One message at
/// a time: a channel's receive path owns one, the game server gives each thread its own, and
/// <see cref="FrameWriter"/> serialises its own.
/// </summary>
internal sealed class PayloadCipher
{
    private const int BlockBytes = 8;

    private readonly DES des = DES.Create();
    private readonly byte[] iv;
    private ICryptoTransform decryptor;

    /// <exception cref="ArgumentException">The key or IV is not 8 bytes.</exception>
    public PayloadCipher(byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        if (key.Length != BlockBytes || iv.Length != BlockBytes)
        {
            throw new ArgumentException($"the payload key and IV are {BlockBytes} bytes each");
        }

        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        des.Key = key;
        des.IV = iv;
        this.iv = (byte[])iv.Clone();
        decryptor = des.CreateDecryptor();
    }

    /// <summary>The ciphertext of <paramref name="plain"/>, padded to whole blocks.</summary>
    public byte[] Encrypt(ReadOnlySpan<byte> plain) => des.EncryptCbc(plain, iv);

    /// <summary>
    /// The plain bytes of <paramref name="count"/> bytes of <paramref name="source"/> from
    /// <paramref name="offset"/>, or null when they are not a valid ciphertext under this key.
    /// </summary>
    public byte[]? Decrypt(byte[] source, int offset, int count)
    {
        try
        {
            return decryptor.TransformFinalBlock(source, offset, count);
        }
        catch (CryptographicException)
        {
            // A failed final block may leave the decryptor midway; the next message gets a fresh one.
            decryptor.Dispose();
            decryptor = des.CreateDecryptor();
            return null;
        }
    }
}
