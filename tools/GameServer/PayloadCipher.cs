using System.Security.Cryptography;

namespace Tools.GameServer;

/// <summary>
/// The channel's payload cipher: DES in CBC mode with PKCS#7 padding, one key and IV. Outgoing frames
/// are written by the client's own frame writer under the same key. Each thread has its own writer
/// and decipherer, so clients handled on different cores do not wait for each other.
/// </summary>
internal sealed class PayloadCipher
{
    private readonly ThreadLocal<DES> des;
    private readonly ThreadLocal<FrameWriter> writers;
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
        writers = new ThreadLocal<FrameWriter>(() => new FrameWriter(key, iv));
        this.iv = iv;
    }

    /// <summary>This thread's writer of enciphered frames.</summary>
    public FrameWriter Writer => writers.Value!;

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
