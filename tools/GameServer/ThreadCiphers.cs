namespace Tools.GameServer;

/// <summary>
/// The server's payload cipher under its one key and IV, both ways. Each thread has its own
/// decipherer and frame writer, so clients handled on different cores do not wait for each other.
/// </summary>
internal sealed class ThreadCiphers
{
    private readonly ThreadLocal<PayloadCipher> ciphers;
    private readonly ThreadLocal<FrameWriter> writers;

    /// <exception cref="ArgumentException">The key or IV is not 8 bytes.</exception>
    public ThreadCiphers(byte[] key, byte[] iv)
    {
        // Made once here, so a bad key fails at start and not on a client's thread.
        _ = new PayloadCipher(key, iv);
        ciphers = new ThreadLocal<PayloadCipher>(() => new PayloadCipher(key, iv));
        writers = new ThreadLocal<FrameWriter>(() => new FrameWriter(key, iv));
    }

    /// <summary>This thread's writer of enciphered frames.</summary>
    public FrameWriter Writer => writers.Value!;

    /// <summary>The plain bytes, or null when the ciphertext is not valid under this key.</summary>
    public byte[]? Decrypt(byte[] payload) => ciphers.Value!.Decrypt(payload, 0, payload.Length);
}
