/*
 * Serves an array already in memory; Read returns that same array, not a copy.
 */
namespace Engine.Packages;

internal sealed class MemoryBlob(byte[] bytes) : AssetBlob
{
    public override long Length => bytes.Length;

    public override byte[] Read() => bytes;

    public override void CopyTo(Stream destination) => destination.Write(bytes);
}
