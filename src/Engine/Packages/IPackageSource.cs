namespace Engine.Packages;

/// <summary>Random access to the bytes of a package file.</summary>
internal interface IPackageSource : IDisposable
{
    long Length { get; }

    /// <summary>Fills <paramref name="buffer"/> from <paramref name="offset"/>; a source that ends early is a format error.</summary>
    void ReadExactly(long offset, Span<byte> buffer);
}
