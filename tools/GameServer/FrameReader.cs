using System.Buffers.Binary;

namespace Tools.GameServer;

/// <summary>
/// Cuts frames out of a received byte stream, keeping any incomplete tail for the next bytes. Like
/// the client, it steps one byte forward over a length field that cannot start a frame (here: one
/// shorter than the message id), so it finds its way back after junk.
/// </summary>
public sealed class FrameReader
{
    private readonly int maxFrameLength;
    private byte[] buffer = new byte[4096];
    private int start;
    private int count;

    public FrameReader(int maxFrameLength) => this.maxFrameLength = maxFrameLength;

    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (start + count + bytes.Length > buffer.Length)
        {
            var target = count + bytes.Length > buffer.Length ? new byte[Math.Max(buffer.Length * 2, count + bytes.Length)] : buffer;
            buffer.AsSpan(start, count).CopyTo(target);
            buffer = target;
            start = 0;
        }

        bytes.CopyTo(buffer.AsSpan(start + count));
        count += bytes.Length;
    }

    /// <summary>Takes the next whole frame, if one has arrived.</summary>
    /// <exception cref="InvalidDataException">A frame announces more than the allowed length.</exception>
    public bool TryRead(out Frame frame)
    {
        while (count >= FrameCodec.HeaderSize)
        {
            var length = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(start));
            if (length < FrameCodec.MessageIdSize)
            {
                start++;
                count--;
                continue;
            }

            if (length > maxFrameLength)
            {
                throw new InvalidDataException($"frame of {length} bytes is over the limit of {maxFrameLength}");
            }

            if (count < FrameCodec.LengthFieldSize + length)
            {
                break;
            }

            var id = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(start + FrameCodec.LengthFieldSize));
            frame = new Frame(id, buffer.AsSpan(start + FrameCodec.HeaderSize, length - FrameCodec.MessageIdSize).ToArray());
            start += FrameCodec.LengthFieldSize + length;
            count -= FrameCodec.LengthFieldSize + length;
            return true;
        }

        frame = default;
        return false;
    }
}
