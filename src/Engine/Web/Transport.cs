using System.Buffers;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Runtime.ExceptionServices;
using System.Security.Cryptography;
using System.Threading.Channels;
using Engine.Storage;

namespace Engine.Web;

/// <summary>
/// Where every request's bytes come from: HTTP(S) through one shared client, or the file layer for
/// paths, "file://" URLs and the archive-URL form of the streaming-assets folder.
/// </summary>
internal static class Transport
{
    public const int ChunkSize = 256 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Sends the request and waits for the answer's headers; <paramref name="prepare"/> may add request headers.</summary>
    public static async Task<TransferResponse> OpenAsync(string url, HttpMethod method, HttpContent? content, Action<HttpRequestHeaders>? prepare, TimeSpan stall, CancellationToken cancel)
    {
        if (FileLayer.IsLocal(url))
        {
            return OpenFile(url);
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new TransferException(RequestResult.ConnectionError, $"Unsupported URL: {url}");
        }

        var request = new HttpRequestMessage(method, uri) { Content = content };
        prepare?.Invoke(request.Headers);
        HttpResponseMessage response;
        try
        {
            using var guard = new StallGuard(stall, cancel);
            response = await guard.ReceiveAsync(token => Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)).ConfigureAwait(false);
        }
        catch
        {
            request.Dispose();
            throw;
        }

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
        {
            headers[name] = string.Join(", ", values);
        }

        var code = (int)response.StatusCode;
        var error = response.IsSuccessStatusCode ? null : TransferErrors.HttpStatus(response.Version, code, response.ReasonPhrase);
        var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        return new TransferResponse(code, error, headers, body, response);
    }

    /// <summary>
    /// Copies the whole body, reporting every read as it completes and feeding the hashes if given. Receiving,
    /// hashing and writing each run on their own, a few chunks apart (<see cref="ChunkPipeline"/>), so a large
    /// download costs little more than hashing its bytes. A read that waits longer than the stall timeout, or a
    /// body slower than the minimum rate, fails the copy as a network error; a body longer than
    /// <paramref name="limit"/> allows is cut there and refused; a sink that cannot take the bytes (a full
    /// disk) fails it as a storage error.
    /// </summary>
    public static async Task PumpAsync(Stream body, Stream sink, Action<long> received, IReadOnlyList<IncrementalHash> hashes, WebSettings settings, BodyLimit? limit, CancellationToken cancel)
    {
        using var failed = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        using var guard = new StallGuard(settings.StallTimeout, failed.Token);
        var floor = new RateFloor(settings.MinimumRate, settings.RateWindow);
        var pipeline = new ChunkPipeline(sink, hashes, failed);
        var allowed = limit?.MaxBytes ?? long.MaxValue;
        ExceptionDispatchInfo? cut = null;
        try
        {
            while (cut is null)
            {
                var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
                var room = allowed >= ChunkSize ? ChunkSize : (int)allowed + 1;
                (var length, cut) = await FillAsync(body, buffer, room, received, guard, floor, settings.Bandwidth, failed.Token).ConfigureAwait(false);
                if (length == 0)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    break;
                }

                if (length > allowed)
                {
                    // Nothing past the limit is kept: a body that runs on is refused, not taken onto the disk.
                    ArrayPool<byte>.Shared.Return(buffer);
                    throw new TransferException(RequestResult.DataProcessingError, limit!.Refusal);
                }

                allowed -= length;
                await pipeline.AddAsync(buffer, length).ConfigureAwait(false);
            }
        }
        catch
        {
            // When writing failed (a full disk), that failure is the one to report, not the cancellation it caused here.
            await pipeline.AbandonAsync().ConfigureAwait(false);
            throw;
        }

        // What arrived before the transfer broke is written out first, so a later attempt can resume after it.
        await pipeline.CompleteAsync().ConfigureAwait(false);
        cut?.Throw();
    }

    // Chunks are filled whole so the disk sees large writes, but progress moves with every read. A failed
    // read ends the chunk with what it holds; the failure comes back beside it. Under a bandwidth limit
    // reads are small and each is paid for before the next.
    private static async Task<(int Length, ExceptionDispatchInfo? Cut)> FillAsync(Stream body, byte[] buffer, int room, Action<long> received, StallGuard guard, RateFloor floor, SharedBandwidth bandwidth, CancellationToken cancel)
    {
        var filled = 0;
        try
        {
            while (filled < room)
            {
                var offset = filled;
                var slice = bandwidth.Slice(room - offset);
                var read = await guard.ReceiveAsync(token => body.ReadAsync(buffer.AsMemory(offset, slice), token).AsTask()).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                received(read);
                filled += read;
                floor.Add(read);
                floor.Exclude(await bandwidth.PayAsync(read, cancel).ConfigureAwait(false));
            }
        }
        catch (Exception e)
        {
            return (filled, ExceptionDispatchInfo.Capture(e));
        }

        return (filled, null);
    }

    private static TransferResponse OpenFile(string url)
    {
        try
        {
            var stream = FileLayer.OpenRead(url);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = stream.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            return new TransferResponse(0, null, headers, stream, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new TransferException(RequestResult.ConnectionError, $"Cannot open file {url}: {e.Message}");
        }
    }
}
