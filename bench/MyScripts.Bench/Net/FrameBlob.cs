using System.Buffers.Binary;

namespace MyScripts.Bench.Net;

/// <summary>About 8 MiB of server frames (id 1) whose payloads are random bytes of one size, enciphered.</summary>
internal sealed class FrameBlob
{
    public const int MessageId = 1;
    private const int TargetBytes = 8 * 1024 * 1024;

    public FrameBlob(int payloadBytes)
    {
        var random = new Random(payloadBytes);
        var plain = new byte[payloadBytes];
        random.NextBytes(plain);
        var cipherText = UtilsExtend.EncryptFromBytes(plain, Key, Iv)!;
        var frame = new byte[8 + cipherText.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, 4 + cipherText.Length);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), MessageId);
        cipherText.CopyTo(frame, 8);

        FrameCount = FramesFor(payloadBytes);
        PayloadBytes = payloadBytes;
        Bytes = new byte[FrameCount * frame.Length];
        for (var i = 0; i < FrameCount; i++)
        {
            frame.CopyTo(Bytes, i * frame.Length);
        }
    }

    /// <summary>Frames in the blob of <paramref name="payloadBytes"/>: PKCS #7 pads every payload to the next whole DES block.</summary>
    public static int FramesFor(int payloadBytes) => TargetBytes / (8 + (payloadBytes / 8 + 1) * 8);

    public static byte[] Key { get; } = "Qe7LwPz4"u8.ToArray();

    public static byte[] Iv { get; } = "Tk3m/GaV"u8.ToArray();

    public byte[] Bytes { get; }

    public int FrameCount { get; }

    public int PayloadBytes { get; }
}
