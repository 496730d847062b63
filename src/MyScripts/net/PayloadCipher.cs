using System.Numerics;
using System.Security.Cryptography;

/// <summary>
/// The payload cipher of the wire format: DES-CBC with PKCS #7 padding under one key and IV, both
/// ways. One message at a time: a channel's receive path owns one, the game server gives each thread
/// its own, and <see cref="FrameWriter"/> serialises its own.
/// <para>
/// Each message is its own CBC chain from the IV. A CBC decryptor has to be reset for that after every
/// message, and on small payloads the reset costs more than the deciphering; so the blocks go through one
/// ECB transform, which keeps no state between calls, and the chaining (each block XORed with the
/// ciphertext block before it, the first with the IV) and the padding check are done here. The last block is
/// opened first, so the plain text is allocated once, at its exact length.
/// </para>
/// </summary>
internal sealed class PayloadCipher
{
    private const int BlockBytes = 8;

    private readonly DES des = DES.Create();
    private readonly ICryptoTransform blocks;
    private readonly byte[] iv;
    private readonly byte[] lastBlock = new byte[BlockBytes];

    /// <exception cref="ArgumentException">The key or IV is not 8 bytes.</exception>
    public PayloadCipher(byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        if (key.Length != BlockBytes || iv.Length != BlockBytes)
        {
            throw new ArgumentException($"the payload key and IV are {BlockBytes} bytes each");
        }

        des.Mode = CipherMode.ECB;
        des.Padding = PaddingMode.None;
        des.Key = key;
        this.iv = (byte[])iv.Clone();
        blocks = des.CreateDecryptor();
    }

    /// <summary>The ciphertext of <paramref name="plain"/>, padded to whole blocks.</summary>
    public byte[] Encrypt(ReadOnlySpan<byte> plain) => des.EncryptCbc(plain, iv);

    /// <summary>
    /// The plain bytes of <paramref name="count"/> bytes of <paramref name="source"/> from
    /// <paramref name="offset"/>, or null when they are not a valid ciphertext under this key.
    /// </summary>
    public byte[]? Decrypt(byte[] source, int offset, int count)
    {
        if (count < BlockBytes || count % BlockBytes != 0)
        {
            return null;
        }

        var last = offset + count - BlockBytes;
        blocks.TransformBlock(source, last, BlockBytes, lastBlock, 0);
        Xor(lastBlock, count == BlockBytes ? iv : source.AsSpan(last - BlockBytes, BlockBytes));
        var padding = lastBlock[BlockBytes - 1];
        if (padding is 0 or > BlockBytes || lastBlock.AsSpan(BlockBytes - padding).ContainsAnyExcept(padding))
        {
            return null;
        }

        var plain = new byte[count - padding];
        var before = count - BlockBytes;
        if (before > 0)
        {
            blocks.TransformBlock(source, offset, before, plain, 0);
            Xor(plain.AsSpan(0, BlockBytes), iv);

            // Every later block takes the ciphertext block before it: one pass over two spans that lie a block apart.
            Xor(plain.AsSpan(BlockBytes, before - BlockBytes), source.AsSpan(offset, before - BlockBytes));
        }

        lastBlock.AsSpan(0, BlockBytes - padding).CopyTo(plain.AsSpan(before));
        return plain;
    }

    /// <summary>XORs <paramref name="with"/> into <paramref name="target"/>, of the same length (whole blocks).</summary>
    private static void Xor(Span<byte> target, ReadOnlySpan<byte> with)
    {
        var i = 0;
        for (; i <= target.Length - Vector<byte>.Count; i += Vector<byte>.Count)
        {
            (new Vector<byte>(target[i..]) ^ new Vector<byte>(with[i..])).CopyTo(target[i..]);
        }

        for (; i < target.Length; i += BlockBytes)
        {
            var value = BitConverter.ToUInt64(target[i..]) ^ BitConverter.ToUInt64(with[i..]);
            BitConverter.TryWriteBytes(target[i..], value);
        }
    }
}
