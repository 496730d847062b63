using System.IO.MemoryMappedFiles;
using ZstdSharp.Unsafe;
using static ZstdSharp.Unsafe.Methods;

namespace Engine.Packages;

/// <summary>
/// Binary patches between two versions of a file: a zstd frame of the new file compressed with the old one
/// referenced as its prefix, so whatever the two share becomes a match into the old bytes. Long-distance
/// matching and a window spanning both files find content that moved anywhere in a large package; the
/// release tool makes patches with <see cref="Create"/> and players rebuild the file with <see cref="Apply"/>.
/// </summary>
public static unsafe class PatchCodec
{
    /// <summary>
    /// The compression level: with long-distance matching, 9 gives patches as small as the slowest levels
    /// for an unchanged 50 MB package with one image replaced, in a fraction of a second.
    /// </summary>
    private const int Level = 9;

    private const int MinWindowLog = 10;
    private const int MaxWindowLog = 31;
    private const int ChunkSize = 1 << 17;

    /// <summary>The patch that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static byte[] Create(ReadOnlySpan<byte> from, ReadOnlySpan<byte> to)
    {
        var context = ZSTD_createCCtx();
        try
        {
            Check(ZSTD_CCtx_setParameter(context, ZSTD_cParameter.ZSTD_c_compressionLevel, Level));
            Check(ZSTD_CCtx_setParameter(context, ZSTD_cParameter.ZSTD_c_windowLog, WindowLog(from.Length, to.Length)));
            Check(ZSTD_CCtx_setParameter(context, ZSTD_cParameter.ZSTD_c_enableLongDistanceMatching, 1));

            // Four bytes that let the decoder itself tell a patch applied to the wrong old file.
            Check(ZSTD_CCtx_setParameter(context, ZSTD_cParameter.ZSTD_c_checksumFlag, 1));
            var patch = new byte[ZSTD_compressBound((nuint)to.Length)];
            fixed (byte* prefix = from)
            fixed (byte* source = to)
            fixed (byte* output = patch)
            {
                Check(ZSTD_CCtx_refPrefix(context, prefix, (nuint)from.Length));
                var length = Check(ZSTD_compress2(context, output, (nuint)patch.Length, source, (nuint)to.Length));
                return patch[..(int)length];
            }
        }
        finally
        {
            ZSTD_freeCCtx(context);
        }
    }

    /// <summary>
    /// Rebuilds the new file from the old one and a patch, handing it to <paramref name="write"/> in slices. The
    /// old file is mapped, not read into memory; the decoder's window is held to what a file of
    /// <paramref name="expectedSize"/> needs, and output past that size fails the patch before it is written.
    /// </summary>
    /// <exception cref="InvalidDataException">The patch is damaged, ends early, is followed by other bytes or decodes to another length.</exception>
    public static void Apply(FileStream from, Stream patch, long expectedSize, Action<byte[], int> write)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(patch);
        ArgumentNullException.ThrowIfNull(write);
        using var map = from.Length == 0 ? null : MemoryMappedFile.CreateFromFile(from, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
        using var view = map?.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        var context = ZSTD_createDCtx();
        byte* prefix = null;
        try
        {
            Check(ZSTD_DCtx_setParameter(context, ZSTD_dParameter.ZSTD_d_windowLogMax, WindowLog(from.Length, expectedSize)));
            if (view is not null)
            {
                view.SafeMemoryMappedViewHandle.AcquirePointer(ref prefix);
                Check(ZSTD_DCtx_refPrefix(context, prefix + view.PointerOffset, (nuint)from.Length));
            }

            var written = Decode(context, patch, expectedSize, write);
            if (written != expectedSize)
            {
                throw new InvalidDataException($"the patch makes {written} bytes, not {expectedSize}");
            }
        }
        finally
        {
            if (prefix is not null)
            {
                view!.SafeMemoryMappedViewHandle.ReleasePointer();
            }

            ZSTD_freeDCtx(context);
        }
    }

    private static long Decode(ZSTD_DCtx_s* context, Stream patch, long limit, Action<byte[], int> write)
    {
        var input = new byte[ChunkSize];
        var output = new byte[ChunkSize];
        long written = 0;
        var frameDone = false;
        int read;
        while ((read = patch.Read(input, 0, input.Length)) > 0)
        {
            if (frameDone)
            {
                throw new InvalidDataException("the patch goes on past its end");
            }

            fixed (byte* source = input)
            fixed (byte* target = output)
            {
                var inBuffer = new ZSTD_inBuffer_s { src = source, size = (nuint)read, pos = 0 };
                while (!frameDone)
                {
                    var outBuffer = new ZSTD_outBuffer_s { dst = target, size = (nuint)output.Length, pos = 0 };
                    frameDone = Check(ZSTD_decompressStream(context, &outBuffer, &inBuffer)) == 0;
                    var made = (int)outBuffer.pos;
                    if (made > 0)
                    {
                        written += made;
                        if (written > limit)
                        {
                            throw new InvalidDataException($"the patch makes more than the {limit} bytes expected");
                        }

                        write(output, made);
                    }

                    // The decoder stops early only when the output was full; otherwise it wants more input.
                    if (inBuffer.pos == inBuffer.size && outBuffer.pos < outBuffer.size)
                    {
                        break;
                    }
                }

                if (frameDone && inBuffer.pos < inBuffer.size)
                {
                    throw new InvalidDataException("the patch goes on past its end");
                }
            }
        }

        return frameDone ? written : throw new InvalidDataException("the patch ends early");
    }

    /// <summary>A window that reaches from the end of the new file back to the start of the old one.</summary>
    private static int WindowLog(long fromLength, long toLength)
    {
        var span = Math.Max(1, fromLength + toLength);
        var log = 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)(span - 1));
        return Math.Clamp(log, MinWindowLog, MaxWindowLog);
    }

    private static nuint Check(nuint result) =>
        ZSTD_isError(result) ? throw new InvalidDataException(ZSTD_getErrorName(result)) : result;
}
