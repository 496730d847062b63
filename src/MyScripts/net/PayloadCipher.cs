using System.Security.Cryptography;
using Engine.Core;

/// <summary>
/// DES-CBC with PKCS #7 padding under one channel's key and IV. The key schedule is built once per
/// channel instead of once per message, which matters on a stream of small frames. Used only by the
/// channel's receive path, one message at a time.
/// </summary>
internal sealed class PayloadCipher
{
    private readonly DES des = DES.Create();
    private readonly byte[] iv;

    public PayloadCipher(byte[] key, byte[] iv)
    {
        des.Key = key;
        this.iv = iv;
    }

    /// <summary>The plain bytes, or null (after logging the error) when the ciphertext is not valid.</summary>
    public byte[]? Decrypt(ReadOnlySpan<byte> cipherText)
    {
        try
        {
            return des.DecryptCbc(cipherText, iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException e)
        {
            Logger.Error(e);
            return null;
        }
    }
}
