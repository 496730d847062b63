using System.Buffers.Binary;

/// <summary>
/// The frame layout the client channels and the game server share: a length (of the bytes after
/// it), a message id, then the payload; integers little-endian. The development game server compiles
/// this file (with the reader, the writer and the cipher beside it) too, so both ends always agree.
/// </summary>
internal static class WireFormat
{
    public const int LengthFieldBytes = 4;

    public const int MessageIdBytes = 4;

    public const int HeaderBytes = LengthFieldBytes + MessageIdBytes;

    /// <summary>Both ways, empty payload: the client's heartbeat and the server's reply.</summary>
    public const int HeartbeatId = 10;

    /// <summary>Client to server, empty payload: the client is leaving.</summary>
    public const int CloseId = 0;

    /// <summary>The longest frame a channel can take, length field included (its receive buffer).</summary>
    public const int LongestFrame = 3 * 1024 * 1024;

    /// <summary>The DES key of payloads unless a build sets its own.</summary>
    public const string PayloadKey = "Qe7LwPz4";

    /// <summary>The DES-CBC initialisation vector of payloads unless a build sets its own.</summary>
    public const string PayloadIv = "Tk3m/GaV";

    /// <summary>The game server's port, TCP and UDP alike, unless a build or a switch names another.</summary>
    public const int DefaultPort = 7401;

    /// <summary>A frame carrying <paramref name="payload"/> as it is.</summary>
    public static byte[] Frame(int messageId, ReadOnlySpan<byte> payload)
    {
        var frame = new byte[HeaderBytes + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, MessageIdBytes + payload.Length);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(LengthFieldBytes), messageId);
        payload.CopyTo(frame.AsSpan(HeaderBytes));
        return frame;
    }
}
