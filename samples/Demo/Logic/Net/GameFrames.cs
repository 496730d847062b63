using System.Buffers.Binary;
using System.Text;

namespace Demo.Net;

/// <summary>
/// Builds outgoing frames the way the server reads them: a length (the bytes after it), the message id
/// and the payload enciphered with the channel's key. The channels send what they are given, so the
/// game frames its own messages.
/// </summary>
public static class GameFrames
{
    private const int HeaderBytes = TcpNet.TCPDataLen + TcpNet.TCPMsgIdLen;

    public static byte[] Build(int messageId, byte[] payload)
    {
        var settings = NetSettings.Current;
        var body = payload.Length == 0
            ? payload
            : UtilsExtend.EncryptFromBytes(payload, Encoding.ASCII.GetBytes(settings.PayloadKey), Encoding.ASCII.GetBytes(settings.PayloadIv))
                ?? throw new InvalidOperationException("the payload could not be enciphered");
        var frame = new byte[HeaderBytes + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, TcpNet.TCPMsgIdLen + body.Length);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(TcpNet.TCPDataLen), messageId);
        body.CopyTo(frame, HeaderBytes);
        return frame;
    }

    public static byte[] Build(int messageId, string text) => Build(messageId, Encoding.UTF8.GetBytes(text));
}
