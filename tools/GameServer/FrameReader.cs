using System.Buffers.Binary;

namespace Tools.GameServer;

/// <summary>
/// Cuts frames out of a received byte stream, keeping any incomplete tail for the next bytes. A
/// length field that cannot start a frame ends the stream: stepping over it a byte at a time (as the
/// client does) cannot find the next frame, because the windows that overlap that frame's start read
/// its small length as the top byte of a huge one.
/// </summary>
internal sealed class FrameReader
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
    /// <exception cref="InvalidDataException">A length field is shorter than a message id or over the limit.</exception>
    public bool TryRead(out Frame frame)
    {
        if (count >= FrameCodec.LengthFieldSize)
        {
            var length = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(start));
            if (length < FrameCodec.MessageIdSize || length > maxFrameLength)
            {
                throw new InvalidDataException($"frame length {length} is outside {FrameCodec.MessageIdSize} to {maxFrameLength}");
            }

            if (count >= FrameCodec.LengthFieldSize + length)
            {
                var id = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(start + FrameCodec.LengthFieldSize));
                frame = new Frame(id, buffer.AsSpan(start + FrameCodec.HeaderSize, length - FrameCodec.MessageIdSize).ToArray());
                start += FrameCodec.LengthFieldSize + length;
                count -= FrameCodec.LengthFieldSize + length;
                return true;
            }
        }

        frame = default;
        return false;
    }
}
