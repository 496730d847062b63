using System.Buffers;
using System.Security.Cryptography;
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

    /// <summary>The content hash of the whole file, read in slices so a large package costs no memory.</summary>
    public Hash128 ComputeHash()
    {
        using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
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

                hasher.AppendData(buffer, 0, read);
                offset += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        return Hash128.FromBytes(hasher.GetHashAndReset());
    }

    public void Dispose() => handle.Dispose();
}
