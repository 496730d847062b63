/// <summary>
/// Writes whole frames as the other end reads them: length, message id, and the payload enciphered
/// with the payload cipher. An empty payload stays empty, as the reader delivers an empty payload
/// without deciphering it. Safe to use from several threads.
/// </summary>
public sealed partial class FrameWriter
{
    private readonly PayloadCipher cipher;

    /// <param name="key">8-byte DES key</param>
    /// <param name="iv">8-byte CBC initialisation vector</param>
    /// <exception cref="ArgumentException">The key or IV is not 8 bytes.</exception>
    public FrameWriter(byte[] key, byte[] iv)
    {
        cipher = new PayloadCipher(key, iv);
    }

    /// <summary>The frame of <paramref name="msgId"/> whose payload is <paramref name="payload"/> enciphered.</summary>
    public byte[] Write(int msgId, ReadOnlySpan<byte> payload)
    {
        if (payload.IsEmpty)
        {
            return WireFormat.Frame(msgId, payload);
        }

        byte[] enciphered;
        lock (cipher)
        {
            enciphered = cipher.Encrypt(payload);
        }

        return WireFormat.Frame(msgId, enciphered);
    }
}
