using System.Buffers;
using System.Security.Cryptography;
using System.Threading.Channels;

namespace Engine.Web;

/// <summary>
/// Where a body's received chunks go: hashed in one stage, written in the next, each stage with its own
/// bounded queue of pooled buffers. Hashing is the slowest of receiving, hashing and writing, so it must never
/// wait: not for the network (the receiver fills chunks ahead of it), nor for the disk (the writer takes each
/// hashed chunk on its own, and a write that blocks a moment holds up only the chunks behind it). A download
/// then takes about as long as hashing its bytes. A stage that fails stops the others; a write's failure is
/// the one reported, not the cancellation it caused.
/// </summary>
internal sealed class ChunkPipeline
{
    /// <summary>Chunks each queue holds: enough to ride out a pause of a few milliseconds in the stage ahead.</summary>
    private const int ChunksQueued = 8;

    private readonly Channel<(byte[] Buffer, int Length)> toHash = NewQueue();
    private readonly Channel<(byte[] Buffer, int Length)> toWrite = NewQueue();
    private readonly CancellationTokenSource failed;
    private readonly Task hashing;
    private readonly Task writing;

    public ChunkPipeline(Stream sink, IReadOnlyList<IncrementalHash> hashes, CancellationTokenSource failed)
    {
        this.failed = failed;
        hashing = Task.Run(() => HashAllAsync(hashes));
        writing = Task.Run(() => WriteAllAsync(sink));
    }

    /// <summary>Hands a received chunk on; the pipeline returns its buffer to the shared pool once it is written.</summary>
    public ValueTask AddAsync(byte[] buffer, int length) => toHash.Writer.WriteAsync((buffer, length), failed.Token);

    /// <summary>Every chunk handed on has been hashed and written.</summary>
    public async Task CompleteAsync()
    {
        toHash.Writer.TryComplete();
        await WhenStoppedAsync().ConfigureAwait(false);
    }

    /// <summary>Stops at once; what was not written yet is dropped.</summary>
    public async Task AbandonAsync()
    {
        await failed.CancelAsync().ConfigureAwait(false);
        toHash.Writer.TryComplete();
        await WhenStoppedAsync().ConfigureAwait(false);
    }

    private static Channel<(byte[] Buffer, int Length)> NewQueue() =>
        Channel.CreateBounded<(byte[] Buffer, int Length)>(new BoundedChannelOptions(ChunksQueued) { SingleReader = true, SingleWriter = true });

    // The writer's failure first: it is why the hashing stopped.
    private async Task WhenStoppedAsync()
    {
        try
        {
            await writing.ConfigureAwait(false);
        }
        finally
        {
            await hashing.ConfigureAwait(false);
        }
    }

    private async Task HashAllAsync(IReadOnlyList<IncrementalHash> hashes)
    {
        try
        {
            await foreach (var (buffer, length) in toHash.Reader.ReadAllAsync(CancellationToken.None).ConfigureAwait(false))
            {
                Hash(hashes, buffer, length);
                await toWrite.Writer.WriteAsync((buffer, length), failed.Token).ConfigureAwait(false);
            }

            toWrite.Writer.TryComplete();
        }
        catch (OperationCanceledException) when (failed.IsCancellationRequested)
        {
            // Another stage stopped (cancelled, timed out, failed) and reports why.
            toWrite.Writer.TryComplete();
        }
    }

    private async Task WriteAllAsync(Stream sink)
    {
        try
        {
            await foreach (var (buffer, length) in toWrite.Reader.ReadAllAsync(CancellationToken.None).ConfigureAwait(false))
            {
                await WriteAsync(sink, buffer, length, failed.Token).ConfigureAwait(false);
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        catch (OperationCanceledException) when (failed.IsCancellationRequested)
        {
            // As above.
        }
        catch
        {
            await failed.CancelAsync().ConfigureAwait(false);
            throw;
        }
    }

    // A sink that cannot take the bytes is the disk's failure, never the network's.
    private static async Task WriteAsync(Stream sink, byte[] buffer, int length, CancellationToken cancel)
    {
        try
        {
            await sink.WriteAsync(buffer.AsMemory(0, length), cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TransferException(RequestResult.StorageError, e.Message);
        }
    }

    // Two digests (a package's content hash and its signed one) run side by side, each on its own core.
    private static void Hash(IReadOnlyList<IncrementalHash> hashes, byte[] buffer, int length)
    {
        if (hashes.Count == 1)
        {
            hashes[0].AppendData(buffer, 0, length);
            return;
        }

        if (hashes.Count > 1)
        {
            Parallel.For(0, hashes.Count, i => hashes[i].AppendData(buffer, 0, length));
        }
    }
}
