namespace Engine.Packages;

internal sealed class MemoryPackageSource(byte[] bytes) : IPackageSource
{
    public long Length => bytes.Length;

    public void ReadExactly(long offset, Span<byte> buffer)
    {
        // Subtracting avoids overflowing offset plus length: with 10 bytes and a buffer of 4,
        // offset 6 passes and 7 throws.
        if (offset < 0 || offset > bytes.Length - buffer.Length)
        {
            throw new PackageFormatException("the package ends before the data it lists");
        }

        bytes.AsSpan((int)offset, buffer.Length).CopyTo(buffer);
    }

    public void Dispose()
    {
    }
}
