using System.Collections.Concurrent;
using System.Net;
using Engine.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tools.UpdateServing;

/// <summary>
/// A static file server for a release folder (GET and HEAD, exact Content-Length, single byte ranges with
/// If-Range against an ETag or Last-Modified validator), bound to 127.0.0.1 unless told otherwise. It logs
/// every request, counts requests per path, can limit its rate, and misbehaves on demand (<see cref="Faults"/>)
/// so clients can be tested against cut transfers, error answers, ignored ranges and stalls.
/// </summary>
public sealed class UpdateServer : IAsyncDisposable
{
    private static readonly TimeSpan DropGrace = TimeSpan.FromMilliseconds(200);
    private const int ThrottleBeatsPerSecond = 20;

    private readonly string root;
    private readonly TextWriter log;
    private readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private int answering;
    private int mostAtOnce;

    private WebApplication app = null!;

    private UpdateServer(string root, TextWriter log, string host)
    {
        this.root = root;
        this.log = log;
        Host = host;
    }

    public string Host { get; }

    public int Port { get; private set; }

    /// <summary>"http://host:port", without a trailing slash.</summary>
    public string BaseUrl => $"http://{Host}:{Port}";

    public ServerFaults Faults { get; } = new();

    /// <summary>The most body bytes per second one answer sends; 0 for no limit.</summary>
    public long BytesPerSecond { get; set; }

    /// <summary>How long every request waits before it is answered, as over a link with that latency; zero for none.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>The most requests that were being answered at the same moment since the start (or the last <see cref="ResetMostAtOnce"/>).</summary>
    public int MostAtOnce => Volatile.Read(ref mostAtOnce);

    public void ResetMostAtOnce() => Volatile.Write(ref mostAtOnce, Volatile.Read(ref answering));

    /// <summary>Starts serving <paramref name="folder"/>; port 0 picks a free port (see <see cref="Port"/>).</summary>
    public static async Task<UpdateServer> StartAsync(string folder, int port = 0, string host = "127.0.0.1", TextWriter? log = null)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"the folder to serve '{root}' does not exist");
        }

        // Requests are checked against the real folder, so that the real paths of their files compare with it.
        var server = new UpdateServer(RealPath.Of(root), log ?? TextWriter.Null, host);
        (server.app, server.Port) = await KestrelApp.StartAsync(IPAddress.Parse(host), port, server.HandleAsync, root).ConfigureAwait(false);
        return server;
    }

    /// <summary>How many requests asked for <paramref name="path"/> (as sent, e.g. "/Android/UpdateManifest.txt").</summary>
    public int RequestCount(string path) => counts.GetValueOrDefault(path);

    public int TotalRequests => counts.Values.Sum();

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        counts.AddOrUpdate(path, 1, (_, n) => n + 1);
        var status = await AnswerCountedAsync(context, path).ConfigureAwait(false);
        lock (log)
        {
            log.WriteLine($"{DateTime.Now:HH:mm:ss} {request.Method} {path} -> {status}");
        }
    }

    private async Task<string> AnswerCountedAsync(HttpContext context, string path)
    {
        var now = Interlocked.Increment(ref answering);
        for (var most = Volatile.Read(ref mostAtOnce); now > most; most = Volatile.Read(ref mostAtOnce))
        {
            if (Interlocked.CompareExchange(ref mostAtOnce, now, most) == most)
            {
                break;
            }
        }

        try
        {
            if (Delay > TimeSpan.Zero)
            {
                await Task.Delay(Delay, context.RequestAborted).ConfigureAwait(false);
            }

            return await AnswerAsync(context, path).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref answering);
        }
    }

    private async Task<string> AnswerAsync(HttpContext context, string path)
    {
        var response = context.Response;
        var isHead = HttpMethods.IsHead(context.Request.Method);
        if (!isHead && !HttpMethods.IsGet(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return "405";
        }

        var fault = Faults.Take(path);
        switch (fault)
        {
            case FaultKind.NotFound:
                response.StatusCode = StatusCodes.Status404NotFound;
                return "404 (fault)";
            case FaultKind.ServerError:
                response.StatusCode = StatusCodes.Status500InternalServerError;
                return "500 (fault)";
            case FaultKind.Stall:
                await StallAsync(context.RequestAborted).ConfigureAwait(false);
                context.Abort();
                return "stalled";
            default:
                return await SendAsync(context, path, isHead, fault).ConfigureAwait(false);
        }
    }

    private async Task<string> SendAsync(HttpContext context, string path, bool isHead, FaultKind fault)
    {
        var response = context.Response;
        var file = Resolve(path);
        if (file is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return "404";
        }

        var info = new FileInfo(file);
        var length = info.Length;
        var validator = FileValidator.Of(info);
        response.Headers.ETag = validator.ETag;
        response.Headers.LastModified = validator.LastModified;
        response.Headers.AcceptRanges = "bytes";
        response.ContentType = file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) ? "text/plain; charset=utf-8" : "application/octet-stream";
        var range = fault == FaultKind.IgnoreRange ? null : ByteRange.Requested(context.Request, length, validator);
        if (range is { IsSatisfiable: false })
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = $"bytes */{length}";
            return $"416 (range beyond {length} bytes)";
        }

        var (offset, count) = range is { } part ? (part.First, part.Count) : (0L, length);
        response.StatusCode = range is null ? StatusCodes.Status200OK : StatusCodes.Status206PartialContent;
        response.ContentLength = count;
        if (range is { } sent)
        {
            response.Headers.ContentRange = sent.ContentRange;
        }

        var what = range is null ? $"200 ({length} bytes)" : $"206 ({range.ContentRange})";
        if (isHead)
        {
            return range is null ? $"200 (head, {length} bytes)" : $"206 (head, {range.ContentRange})";
        }

        if (fault is not (FaultKind.DropHalfway or FaultKind.StallHalfway))
        {
            await SendBytesAsync(context, file, offset, count).ConfigureAwait(false);
            return what;
        }

        await SendBytesAsync(context, file, offset, count / 2).ConfigureAwait(false);
        await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
        if (fault == FaultKind.StallHalfway)
        {
            await StallAsync(context.RequestAborted).ConfigureAwait(false);
            context.Abort();
            return $"{what} stalled after {count / 2} bytes (fault)";
        }

        // Aborting resets the connection, and a reset makes the client's system drop whatever it has not
        // read yet; waiting a moment lets a reading client take the half that was sent before it is cut.
        await Task.Delay(DropGrace, stopping.Token).ConfigureAwait(false);
        context.Abort();
        return $"{what} dropped after {count / 2} of {count} bytes (fault)";
    }

    // Under a rate limit the body goes out in small slices on a steady beat, as over a slow link.
    private async Task SendBytesAsync(HttpContext context, string file, long offset, long count)
    {
        var limit = BytesPerSecond;
        if (limit <= 0)
        {
            await context.Response.SendFileAsync(file, offset, count, context.RequestAborted).ConfigureAwait(false);
            return;
        }

        var slice = Math.Max(1, limit / ThrottleBeatsPerSecond);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (long sent = 0; sent < count; sent += slice)
        {
            var due = TimeSpan.FromSeconds((double)sent / limit) - clock.Elapsed;
            if (due > TimeSpan.Zero)
            {
                await Task.Delay(due, context.RequestAborted).ConfigureAwait(false);
            }

            await context.Response.SendFileAsync(file, offset + sent, Math.Min(slice, count - sent), context.RequestAborted).ConfigureAwait(false);
            await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
        }
    }

    private async Task StallAsync(CancellationToken aborted)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(aborted, stopping.Token);
        try
        {
            await Task.Delay(Timeout.Infinite, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Only files inside the served folder: ".." and rooted segments never leave it, and neither do symbolic
    // links, which are followed only as far as the folder reaches. The answer is the real file, so its own
    // length and validator go out, not a link's.
    private string? Resolve(string path)
    {
        var relative = Uri.UnescapeDataString(path).TrimStart('/');
        if (relative.Length == 0 || relative.Split('/', '\\').Any(s => s is ".." or "." || s.Length == 0))
        {
            return null;
        }

        string real;
        try
        {
            real = RealPath.Of(Path.Join(root, relative));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links, or a folder on the way the server may not look into: nothing to send.
            return null;
        }

        return RealPath.IsWithin(root, real) && File.Exists(real) ? real : null;
    }
}
