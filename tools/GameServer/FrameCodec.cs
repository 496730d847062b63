namespace Tools.GameServer;

/// <summary>
/// The channel frame layout as the server uses it: the client's own constants and writer. Outgoing
/// payloads are enciphered, except empty ones, which the client delivers as they are.
/// </summary>
internal static class FrameCodec
{
    public const int LengthFieldSize = WireFormat.LengthFieldBytes;
    public const int MessageIdSize = WireFormat.MessageIdBytes;
    public const int HeaderSize = WireFormat.HeaderBytes;

    public static byte[] Encode(int messageId, ReadOnlySpan<byte> payload) => WireFormat.Frame(messageId, payload);

    public static byte[] EncodeEnciphered(int messageId, ReadOnlySpan<byte> plain, PayloadCipher cipher) => cipher.Writer.Write(messageId, plain);
}
