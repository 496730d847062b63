using ZstdSharp.Unsafe;
using static ZstdSharp.Unsafe.Methods;

namespace Engine.Packages;

/// <summary>
/// Binary patches between two versions of a file: a zstd frame of the new file compressed with the old one
/// referenced as its prefix, so whatever the two share becomes a match into the old bytes. Long-distance
/// matching and a window spanning both files find content that moved anywhere in a large package; the
/// release tool makes patches with <see cref="Create"/> and players rebuild the file with <see cref="Decode"/>.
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
    /// The new file rebuilt from the old one and a patch, as a stream read in slices (see <see cref="PatchDecodingStream"/>):
    /// no more than <paramref name="expectedSize"/> bytes come out of it, and it fails unless exactly that many do.
    /// </summary>
    /// <exception cref="InvalidDataException">On a read: the patch is damaged, ends early, is followed by other bytes or decodes to another length.</exception>
    public static Stream Decode(FileStream from, Stream patch, long expectedSize)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(patch);
        return new PatchDecodingStream(from, patch, expectedSize, WindowLog(from.Length, expectedSize));
    }

    /// <summary>A window that reaches from the end of the new file back to the start of the old one.</summary>
    private static int WindowLog(long fromLength, long toLength)
    {
        var span = Math.Max(1, fromLength + toLength);
        var log = 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)(span - 1));
        return Math.Clamp(log, MinWindowLog, MaxWindowLog);
    }

    internal static nuint Check(nuint result) =>
        ZSTD_isError(result) ? throw new InvalidDataException(ZSTD_getErrorName(result)) : result;
}
