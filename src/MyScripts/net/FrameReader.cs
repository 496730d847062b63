using System.Buffers.Binary;
using Engine.Core;

/// <summary>
/// Cuts frames (length, message id, payload) out of a channel's receive buffer, decrypts their
/// payloads and hands them on. The buffer starts with the bytes carried over from the last pass;
/// whatever cannot be consumed yet, however short, is moved back to the start for the next one.
/// </summary>
internal sealed class FrameReader
{
    /// <summary>What <see cref="ReadBuffer"/> returns when a frame announces more bytes than the buffer can ever hold.</summary>
    public const int FrameTooLong = -1;

    private const int HeaderBytes = WireFormat.HeaderBytes;

    private readonly byte[] buffer;
    private readonly PayloadCipher? cipher;
    private readonly Action<int, byte[]?> deliver;

    /// <param name="buffer">the receive buffer, owned by the channel</param>
    /// <param name="cipher">decrypts nonempty payloads; null delivers them as they came</param>
    /// <param name="deliver">takes each frame's message id and payload, in stream order</param>
    public FrameReader(byte[] buffer, PayloadCipher? cipher, Action<int, byte[]?> deliver)
    {
        this.buffer = buffer;
        this.cipher = cipher;
        this.deliver = deliver;
    }

    /// <summary>
    /// Consumes every complete frame among the first <paramref name="totalCount"/> bytes of the buffer
    /// and returns how many bytes were carried over to its start, or <see cref="FrameTooLong"/>.
    /// </summary>
    public int ReadBuffer(int totalCount)
    {
        var offset = 0;
        while (totalCount - offset >= HeaderBytes)
        {
            var length = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(offset));

            // A length that cannot even cover the message id is no frame: step one byte and look
            // again, so the reader can find its way back into a damaged stream.
            if (length < TcpNet.TCPMsgIdLen)
            {
                offset++;
                continue;
            }

            if (length > buffer.Length - TcpNet.TCPDataLen)
            {
                Logger.Error($"a frame of {length} bytes can never fit the receive buffer of {buffer.Length} bytes; the channel closes");
                return FrameTooLong;
            }

            if (length > totalCount - offset - TcpNet.TCPDataLen)
            {
                break;
            }

            var id = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(offset + TcpNet.TCPDataLen));
            deliver(id, Open(offset + HeaderBytes, length - TcpNet.TCPMsgIdLen));
            offset += TcpNet.TCPDataLen + length;
        }

        var carried = totalCount - offset;
        if (carried > 0 && offset > 0)
        {
            System.Buffer.BlockCopy(buffer, offset, buffer, 0, carried);
        }

        return carried;
    }

    private byte[]? Open(int start, int count)
    {
        if (count == 0)
        {
            return [];
        }

        return cipher is null ? buffer.AsSpan(start, count).ToArray() : cipher.Decrypt(buffer, start, count);
    }
}
