using System.Security.Cryptography;
using Engine.Core;

/// <summary>
/// DES-CBC with PKCS #7 padding under one channel's key and IV. One decryptor serves every message:
/// setting up the cipher costs more than deciphering a small payload, and a decryptor starts afresh
/// (IV included) after each final block. Used only by the channel's receive path, one message at a time.
/// </summary>
internal sealed class PayloadCipher
{
    private readonly DES des = DES.Create();
    private ICryptoTransform decryptor;

    public PayloadCipher(byte[] key, byte[] iv)
    {
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        des.Key = key;
        des.IV = iv;
        decryptor = des.CreateDecryptor();
    }

    /// <summary>
    /// The plain bytes of <paramref name="count"/> bytes of <paramref name="source"/> from
    /// <paramref name="offset"/>, or null (after logging the error) when they are not a valid ciphertext.
    /// </summary>
    public byte[]? Decrypt(byte[] source, int offset, int count)
    {
        try
        {
            return decryptor.TransformFinalBlock(source, offset, count);
        }
        catch (CryptographicException e)
        {
            Logger.Error(e);

            // A failed final block may leave the decryptor midway; the next message gets a fresh one.
            decryptor.Dispose();
            decryptor = des.CreateDecryptor();
            return null;
        }
    }
}
