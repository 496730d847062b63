using System.Buffers;
using Microsoft.Win32.SafeHandles;

namespace Engine.Packages;

/// <summary>A package read in place from its file: opening reads only the index, assets are read when loaded.</summary>
internal sealed class FilePackageSource : IPackageSource
{
    private readonly SafeFileHandle handle;

    public FilePackageSource(string path)
    {
        // Shared for delete: the cache may drop an entry while a loaded package still reads it.
        handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        Length = RandomAccess.GetLength(handle);
    }

    public long Length { get; }

    /// <summary>The file's last write time, read through the open handle: that of the very bytes this source reads.</summary>
    public DateTime LastWriteTimeUtc => File.GetLastWriteTimeUtc(handle);

    public void ReadExactly(long offset, Span<byte> buffer)
    {
        while (!buffer.IsEmpty)
        {
            var read = RandomAccess.Read(handle, buffer, offset);
            if (read == 0)
            {
                throw new PackageFormatException("the package file ends before the data it lists");
            }

            buffer = buffer[read..];
            offset += read;
        }
    }

    /// <summary>Hands the whole file to <paramref name="consume"/> in slices, so a large package costs no memory.</summary>
    public void Feed(Action<byte[], int> consume)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 20);
        try
        {
            for (long offset = 0; offset < Length;)
            {
                var read = RandomAccess.Read(handle, buffer, offset);
                if (read == 0)
                {
                    break;
                }

                consume(buffer, read);
                offset += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public void Dispose() => handle.Dispose();
}
