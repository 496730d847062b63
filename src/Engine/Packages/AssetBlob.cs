namespace Engine.Packages;

/// <summary>The bytes of one asset: in memory, in a file, or a range of a package file.</summary>
public abstract class AssetBlob
{
    public abstract long Length { get; }

    public static AssetBlob FromBytes(byte[] bytes) => new MemoryBlob(bytes);

    /// <summary>A file read when the bytes are needed, so large content is never held twice.</summary>
    public static AssetBlob FromFile(string path) => new FileBlob(path);

    public abstract byte[] Read();

    public abstract void CopyTo(Stream destination);
}
