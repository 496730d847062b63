using System.Buffers.Binary;
using System.Security.Cryptography;

namespace MyScripts.Tests.net;

/// <summary>
/// Frames as the game server writes them: length, message id, DES ciphertext. The ciphertext is made
/// here with the class library's DES directly, not with the client's own cipher helpers, so a fault in
/// those shows instead of being written into the expected frames too.
/// </summary>
internal static class WireFrames
{
    public static readonly byte[] Key = "Qe7LwPz4"u8.ToArray();
    public static readonly byte[] Iv = "Tk3m/GaV"u8.ToArray();

    /// <summary>A frame whose payload is <paramref name="plain"/> encrypted; an empty payload stays empty.</summary>
    public static byte[] Frame(int msgId, byte[] plain) =>
        Raw(msgId, plain.Length == 0 ? [] : Encipher(plain));

    /// <summary>A frame with the payload bytes as given.</summary>
    public static byte[] Raw(int msgId, byte[] payload)
    {
        var frame = new byte[8 + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, 4 + payload.Length);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), msgId);
        payload.CopyTo(frame, 8);
        return frame;
    }

    private static byte[] Encipher(byte[] plain)
    {
        using var des = DES.Create();
        des.Key = Key;
        return des.EncryptCbc(plain, Iv, PaddingMode.PKCS7);
    }

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    public static byte[] Bytes(int count, int seed) => Enumerable.Range(0, count).Select(i => (byte)(i * 31 + seed)).ToArray();
}
