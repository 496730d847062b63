using System.Buffers.Binary;

namespace MyScripts.Tests.net;

/// <summary>Frames as the game server writes them: length, message id, DES ciphertext.</summary>
internal static class WireFrames
{
    public static readonly byte[] Key = "Qe7LwPz4"u8.ToArray();
    public static readonly byte[] Iv = "Tk3m/GaV"u8.ToArray();

    /// <summary>A frame whose payload is <paramref name="plain"/> encrypted; an empty payload stays empty.</summary>
    public static byte[] Frame(int msgId, byte[] plain) =>
        Raw(msgId, plain.Length == 0 ? [] : UtilsExtend.EncryptFromBytes(plain, Key, Iv)!);

    /// <summary>A frame with the payload bytes as given.</summary>
    public static byte[] Raw(int msgId, byte[] payload)
    {
        var frame = new byte[8 + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, 4 + payload.Length);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), msgId);
        payload.CopyTo(frame, 8);
        return frame;
    }

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    public static byte[] Bytes(int count, int seed) => Enumerable.Range(0, count).Select(i => (byte)(i * 31 + seed)).ToArray();
}
