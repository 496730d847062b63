/*
 * Reads one byte range of a package source on demand, either whole into an array or streamed in
 * chunks of at most 64 KiB.
 */
namespace Engine.Packages;

/// <summary>An asset's bytes as a range of an open package file.</summary>
internal sealed class SourceBlob(IPackageSource source, long offset, long length) : AssetBlob
{
    private const int ChunkSize = 1 << 16;

    public override long Length => length;

    public override byte[] Read()
    {
        var bytes = new byte[length];
        source.ReadExactly(offset, bytes);
        return bytes;
    }

    public override void CopyTo(Stream destination)
    {
        // A length of 150,000 is copied as 65,536, 65,536 and 18,928 bytes; a length of 0 skips
        // the loop and writes nothing.
        var buffer = new byte[(int)Math.Min(ChunkSize, Math.Max(1, length))];
        for (long done = 0; done < length;)
        {
            var n = (int)Math.Min(buffer.Length, length - done);
            source.ReadExactly(offset + done, buffer.AsSpan(0, n));
            destination.Write(buffer, 0, n);
            done += n;
        }
    }
}
