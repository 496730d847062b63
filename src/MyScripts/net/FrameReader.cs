using System.Buffers.Binary;
using Engine.Core;

/// <summary>
/// Cuts frames (length, message id, payload) out of a receive buffer, decrypts their payloads and
/// hands them on: the channels' reader, and the game server's. The buffer starts with the bytes
/// carried over from the last pass; whatever cannot be consumed yet, however short, is moved back to
/// the start for the next one. Used by one receive path at a time.
/// </summary>
internal sealed class FrameReader
{
    /// <summary>What <see cref="ReadBuffer"/> returns when the stream cannot be read on; <see cref="Refusal"/> says why.</summary>
    public const int Refused = -1;

    private const int HeaderBytes = WireFormat.HeaderBytes;

    private readonly byte[] buffer;
    private readonly PayloadCipher? cipher;
    private readonly Action<int, byte[]?> deliver;
    private readonly int longestLength;
    private readonly bool resynchronise;

    /// <summary>A channel's reader: a frame may be as long as the buffer, and a damaged stream is searched for the next frame.</summary>
    /// <param name="buffer">the receive buffer, owned by the channel</param>
    /// <param name="cipher">decrypts nonempty payloads; null delivers them as they came</param>
    /// <param name="deliver">takes each frame's message id and payload, in stream order</param>
    public FrameReader(byte[] buffer, PayloadCipher? cipher, Action<int, byte[]?> deliver)
        : this(buffer, cipher, deliver, buffer.Length - WireFormat.LengthFieldBytes, resynchronise: true)
    {
    }

    /// <param name="buffer">the receive buffer, owned by the caller</param>
    /// <param name="cipher">decrypts nonempty payloads; null delivers them as they came</param>
    /// <param name="deliver">takes each frame's message id and payload, in stream order</param>
    /// <param name="longestLength">
    /// the longest length field taken; a longer one refuses the stream. Beyond what the buffer holds
    /// only for a caller that moves to a larger buffer (and a new reader) while a frame is incomplete.
    /// </param>
    /// <param name="resynchronise">
    /// a length field too short for the message id is stepped over one byte at a time (true) or
    /// refuses the stream (false)
    /// </param>
    public FrameReader(byte[] buffer, PayloadCipher? cipher, Action<int, byte[]?> deliver, int longestLength, bool resynchronise)
    {
        this.buffer = buffer;
        this.cipher = cipher;
        this.deliver = deliver;
        this.longestLength = longestLength;
        this.resynchronise = resynchronise;
    }

    /// <summary>Why the stream was refused; null while it is not.</summary>
    public string? Refusal { get; private set; }

    /// <summary>
    /// Consumes every complete frame among the first <paramref name="totalCount"/> bytes of the buffer
    /// and returns how many bytes were carried over to its start, or <see cref="Refused"/>.
    /// </summary>
    public int ReadBuffer(int totalCount)
    {
        var offset = 0;
        while (totalCount - offset >= HeaderBytes)
        {
            var length = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(offset));

            // A length that cannot even cover the message id is no frame. A channel steps one byte
            // and looks again, so it can find its way back into a damaged stream; the game server
            // gives up on such a client instead.
            if (length < WireFormat.MessageIdBytes)
            {
                if (!resynchronise)
                {
                    return Refuse($"a frame length of {length} cannot hold a message id");
                }

                offset++;
                continue;
            }

            if (length > longestLength)
            {
                return Refuse($"a frame of {length} bytes can never fit the receive buffer of {longestLength + WireFormat.LengthFieldBytes} bytes");
            }

            if (length > totalCount - offset - WireFormat.LengthFieldBytes)
            {
                break;
            }

            var id = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(offset + WireFormat.LengthFieldBytes));
            deliver(id, Open(offset + HeaderBytes, length - WireFormat.MessageIdBytes));
            offset += WireFormat.LengthFieldBytes + length;
        }

        var carried = totalCount - offset;
        if (carried > 0 && offset > 0)
        {
            System.Buffer.BlockCopy(buffer, offset, buffer, 0, carried);
        }

        return carried;
    }

    private int Refuse(string why)
    {
        Refusal = why;
        return Refused;
    }

    private byte[]? Open(int start, int count)
    {
        if (count == 0)
        {
            return [];
        }

        if (cipher is null)
        {
            return buffer.AsSpan(start, count).ToArray();
        }

        var plain = cipher.Decrypt(buffer, start, count);
        if (plain is null)
        {
            Logger.Error($"a payload of {count} bytes does not decrypt under the channel's key; its message is delivered without data");
        }

        return plain;
    }
}
