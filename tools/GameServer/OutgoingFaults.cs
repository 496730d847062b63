namespace Tools.GameServer;

/// <summary>The faults the server commits on everything it sends, when told to by its switches.</summary>
internal sealed class OutgoingFaults
{
    /// <summary>Server to client with --garbage: a frame of junk that the client must skip.</summary>
    public const int JunkId = 1099;

    private const int JunkLength = 8;

    private readonly bool garbage;
    private readonly Random junk;

    public OutgoingFaults(ServerOptions options)
    {
        garbage = options.Garbage;
        SplitBytes = options.SplitBytes;
        junk = new Random(options.Seed);
    }

    /// <summary>Write one byte at a time, so the client sees frames cut at every possible place.</summary>
    public bool SplitBytes { get; }

    /// <summary>
    /// The bytes to send for <paramref name="frame"/>. With garbage on, a frame of random bytes under
    /// <see cref="JunkId"/> goes first. The junk is framed because the client's reader can
    /// only step over bytes whose length field reads as zero or less, and no such run can sit in front
    /// of a frame: the last three positions before it always read the frame's small positive length
    /// as the top byte of a huge one.
    /// </summary>
    public byte[] Prepare(byte[] frame)
    {
        if (!garbage)
        {
            return frame;
        }

        var bytes = new byte[JunkLength];
        lock (junk)
        {
            junk.NextBytes(bytes);
        }

        return [.. WireFormat.Frame(JunkId, bytes), .. frame];
    }
}
