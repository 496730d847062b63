using System.Buffers.Binary;

namespace Tools.GameServer;

/// <summary>
/// The channel frame layout: a 4-byte length (of what follows it), a 4-byte message id, then the
/// payload; integers little-endian. Outgoing payloads are enciphered, except empty ones, which the
/// client delivers as they are.
/// </summary>
internal static class FrameCodec
{
    public const int LengthFieldSize = 4;
    public const int MessageIdSize = 4;
    public const int HeaderSize = LengthFieldSize + MessageIdSize;

    public static byte[] Encode(int messageId, ReadOnlySpan<byte> payload)
    {
        var frame = new byte[HeaderSize + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, MessageIdSize + payload.Length);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(LengthFieldSize), messageId);
        payload.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    public static byte[] EncodeEnciphered(int messageId, ReadOnlySpan<byte> plain, PayloadCipher cipher) =>
        Encode(messageId, plain.IsEmpty ? [] : cipher.Encrypt(plain));
}
