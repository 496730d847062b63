using System.Security.Cryptography;

namespace Tools.GameServer;

/// <summary>
/// The channel's payload cipher: DES in CBC mode with PKCS#7 padding, one key and IV. Outgoing frames
/// are written by the client's own frame writer under the same key.
/// </summary>
internal sealed class PayloadCipher
{
    private readonly DES des = DES.Create();
    private readonly byte[] iv;

    /// <exception cref="ArgumentException">The key or IV is not 8 bytes.</exception>
    public PayloadCipher(byte[] key, byte[] iv)
    {
        if (key.Length != 8 || iv.Length != 8)
        {
            throw new ArgumentException("the payload key and IV are 8 bytes each");
        }

        des.Key = key;
        this.iv = iv;
        Writer = new FrameWriter(key, iv);
    }

    public FrameWriter Writer { get; }

    /// <summary>The plain bytes, or null when the ciphertext is not valid under this key.</summary>
    public byte[]? Decrypt(ReadOnlySpan<byte> cipher)
    {
        try
        {
            lock (des)
            {
                return des.DecryptCbc(cipher, iv);
            }
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}
