/*
 * Decodes a zstd patch on demand against an old file that stays mapped until disposal. The
 * constructor sets the decoder's window limit and prefix before any input is decoded. Each read
 * refills the shared input array through FillInput once it is used up, then Decode advances the
 * input position and notes whether the frame is complete. RequireEnd runs only on a read after
 * that, so a caller must read until 0 comes back to have the final length and the patch's end
 * checked.
 */
using System.IO.MemoryMappedFiles;
using ZstdSharp.Unsafe;
using static ZstdSharp.Unsafe.Methods;

namespace Engine.Packages;

/// <summary>
/// The new file a patch rebuilds, read as a stream: each read decodes the next bytes from the patch, with the
/// old file mapped (not read into memory) as the prefix the patch refers to. The decoder's window is held to
/// what a file of the expected size needs; a read past that size, a patch that ends early or goes on after its
/// frame, and a frame of another length fail with <see cref="InvalidDataException"/>.
/// </summary>
internal sealed unsafe class PatchDecodingStream : Stream
{
    private const int InputSize = 1 << 17;

    private readonly Stream patch;
    private readonly long expectedSize;
    private readonly MemoryMappedFile? map;
    private readonly MemoryMappedViewAccessor? view;
    private readonly byte[] input = new byte[InputSize];
    private ZSTD_DCtx_s* context;
    /// <summary>
    /// Null while no pointer into the view is held, as with an empty old file; Dispose relies on
    /// that to release it only once.
    /// </summary>
    private byte* prefix;
    private int inputLength;
    private int inputPosition;
    private long produced;
    private bool frameDone;

    public PatchDecodingStream(FileStream from, Stream patch, long expectedSize, int windowLog)
    {
        this.patch = patch;
        this.expectedSize = expectedSize;
        context = ZSTD_createDCtx();
        try
        {
            // The decoder refuses a frame that needs a larger window. Old and new lengths of 3,000
            // and 5,000 give 13 here, a limit of 8,192 bytes.
            PatchCodec.Check(ZSTD_DCtx_setParameter(context, ZSTD_dParameter.ZSTD_d_windowLogMax, windowLog));
            // An empty file cannot be mapped, so decoding then runs without a prefix.
            if (from.Length > 0)
            {
                map = MemoryMappedFile.CreateFromFile(from, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
                view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
                view.SafeMemoryMappedViewHandle.AcquirePointer(ref prefix);
                // zstd keeps this pointer instead of copying the bytes, so the mapping must
                // outlive all decoding.
                PatchCodec.Check(ZSTD_DCtx_refPrefix(context, prefix + view.PointerOffset, (nuint)from.Length));
            }
        }
        catch
        {
            // A throwing constructor leaves the caller nothing to dispose, so whatever was
            // acquired so far is freed here.
            Dispose();
            throw;
        }
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => produced; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        ObjectDisposedException.ThrowIf(context is null, this);
        while (!buffer.IsEmpty)
        {
            if (frameDone)
            {
                RequireEnd();
                return 0;
            }

            if (inputPosition == inputLength && !FillInput())
            {
                throw new InvalidDataException("the patch ends early");
            }

            var made = Decode(buffer);
            // A call can consume input and yield nothing; returning 0 then would look like the end
            // of the stream, so the loop goes on.
            if (made > 0)
            {
                produced += made;
                // With 1,000 bytes expected and 900 produced, a call making 150 fails here, before
                // the read reports them.
                if (produced > expectedSize)
                {
                    throw new InvalidDataException($"the patch makes more than the {expectedSize} bytes expected");
                }

                return made;
            }
        }

        return 0;
    }

    /// <summary>
    /// Decodes synchronously on the calling thread; cancellation is only noticed before decoding
    /// starts.
    /// </summary>
    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return ValueTask.FromResult(Read(buffer.Span));
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (context is not null)
        {
            ZSTD_freeDCtx(context);
            context = null;
        }

        // The pointer is released before its view is disposed. The patch and the old file's stream
        // stay open for their owner.
        if (prefix is not null)
        {
            view!.SafeMemoryMappedViewHandle.ReleasePointer();
            prefix = null;
        }

        view?.Dispose();
        map?.Dispose();
        base.Dispose(disposing);
    }

    private int Decode(Span<byte> buffer)
    {
        fixed (byte* source = input)
        fixed (byte* target = buffer)
        {
            var inBuffer = new ZSTD_inBuffer_s { src = source, size = (nuint)inputLength, pos = (nuint)inputPosition };
            var outBuffer = new ZSTD_outBuffer_s { dst = target, size = (nuint)buffer.Length, pos = 0 };
            // Zero means the frame is fully decoded and flushed; error codes, a checksum mismatch
            // included, become exceptions in Check.
            frameDone = PatchCodec.Check(ZSTD_decompressStream(context, &outBuffer, &inBuffer)) == 0;
            inputPosition = (int)inBuffer.pos;
            return (int)outBuffer.pos;
        }
    }

    private bool FillInput()
    {
        inputLength = patch.Read(input, 0, input.Length);
        inputPosition = 0;
        return inputLength > 0;
    }

    // The frame is the whole patch, and it makes exactly the file expected.
    private void RequireEnd()
    {
        if (inputPosition < inputLength || FillInput())
        {
            throw new InvalidDataException("the patch goes on past its end");
        }

        // Excess was already refused in Read, so only a shortfall reaches this.
        if (produced != expectedSize)
        {
            throw new InvalidDataException($"the patch makes {produced} bytes, not {expectedSize}");
        }
    }
}
