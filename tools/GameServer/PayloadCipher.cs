using System.Security.Cryptography;

namespace Tools.GameServer;

/// <summary>
/// The channel's payload cipher: DES in CBC mode with PKCS#7 padding, one key and IV. Each thread
/// enciphers with its own instance, so clients handled on different cores do not wait for each other.
/// </summary>
internal sealed class PayloadCipher
{
    private readonly ThreadLocal<DES> des;
    private readonly byte[] iv;

    /// <exception cref="ArgumentException">The key or IV is not 8 bytes.</exception>
    public PayloadCipher(byte[] key, byte[] iv)
    {
        if (key.Length != 8 || iv.Length != 8)
        {
            throw new ArgumentException("the payload key and IV are 8 bytes each");
        }

        des = new ThreadLocal<DES>(() =>
        {
            var cipher = DES.Create();
            cipher.Key = key;
            return cipher;
        });
        this.iv = iv;
    }

    public byte[] Encrypt(ReadOnlySpan<byte> plain) => des.Value!.EncryptCbc(plain, iv);

    /// <summary>The plain bytes, or null when the ciphertext is not valid under this key.</summary>
    public byte[]? Decrypt(ReadOnlySpan<byte> cipher)
    {
        try
        {
            return des.Value!.DecryptCbc(cipher, iv);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}
