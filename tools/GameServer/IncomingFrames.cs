namespace Tools.GameServer;

/// <summary>
/// A client's incoming byte stream, cut into frames by the channels' own reader and handed on raw
/// (the room deciphers them). The buffer starts small and grows only with the frames that arrive, so
/// thousands of quiet clients hold little memory. A length field that cannot start a frame ends the
/// stream: stepping over it a byte at a time (as the client does) cannot find the next frame, because
/// the windows that overlap that frame's start read its small length as the top byte of a huge one.
/// Used by one reader thread at a time.
/// </summary>
internal sealed class IncomingFrames
{
    private const int FirstBufferBytes = 4096;

    private readonly int maxFrameLength;
    private readonly Action<int, byte[]?> deliver;
    private byte[] buffer = new byte[FirstBufferBytes];
    private FrameReader reader;
    private int count;

    /// <param name="maxFrameLength">the longest length field taken</param>
    /// <param name="deliver">takes each whole frame, in stream order</param>
    public IncomingFrames(int maxFrameLength, Action<Frame> deliver)
    {
        this.maxFrameLength = maxFrameLength;

        // Without a cipher the reader hands every payload on as a copy, never null.
        this.deliver = (id, payload) => deliver(new Frame(id, payload!));
        reader = Reader(buffer);
    }

    /// <summary>Adds received bytes and hands on every frame they complete.</summary>
    /// <exception cref="InvalidDataException">A length field is shorter than a message id or over the limit.</exception>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (count + bytes.Length > buffer.Length)
        {
            var grown = new byte[Math.Max(buffer.Length * 2, count + bytes.Length)];
            buffer.AsSpan(0, count).CopyTo(grown);
            buffer = grown;
            reader = Reader(grown);
        }

        bytes.CopyTo(buffer.AsSpan(count));
        var carried = reader.ReadBuffer(count + bytes.Length);
        if (carried == FrameReader.Refused)
        {
            throw new InvalidDataException(reader.Refusal);
        }

        count = carried;
    }

    private FrameReader Reader(byte[] target) => new(target, cipher: null, deliver, maxFrameLength, resynchronise: false);
}
