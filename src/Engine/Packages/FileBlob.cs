/*
 * Serves a file's bytes, opening the file anew for each read, while the length is captured once at
 * construction.
 */
namespace Engine.Packages;

internal sealed class FileBlob(string path) : AssetBlob
{
    private readonly long length = new FileInfo(path).Length;

    public override long Length => length;

    public override byte[] Read() => File.ReadAllBytes(path);

    public override void CopyTo(Stream destination)
    {
        using var source = File.OpenRead(path);
        source.CopyTo(destination, 1 << 16);
    }
}
