using System.Security.Cryptography;

/// <summary>
/// Writes whole frames as the other end reads them: length, message id, and the payload enciphered
/// with DES-CBC and PKCS #7 padding. An empty payload stays empty, as the reader delivers an empty
/// payload without deciphering it. Safe to use from several threads.
/// </summary>
public sealed partial class FrameWriter
{
    private readonly DES des = DES.Create();
    private readonly byte[] iv;

    /// <param name="key">8-byte DES key</param>
    /// <param name="iv">8-byte CBC initialisation vector</param>
    public FrameWriter(byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        if (iv.Length != 8)
        {
            throw new ArgumentException("a DES IV is 8 bytes", nameof(iv));
        }

        des.Key = key;
        this.iv = (byte[])iv.Clone();
    }

    /// <summary>The frame of <paramref name="msgId"/> whose payload is <paramref name="payload"/> enciphered.</summary>
    public byte[] Write(int msgId, ReadOnlySpan<byte> payload)
    {
        if (payload.IsEmpty)
        {
            return WireFormat.Frame(msgId, payload);
        }

        byte[] enciphered;
        lock (des)
        {
            enciphered = des.EncryptCbc(payload, iv);
        }

        return WireFormat.Frame(msgId, enciphered);
    }
}
