/*
 * Runs an in-process Kestrel server that answers requests from one folder. StartAsync builds and
 * binds the app and hands back an instance whose port is already known. From then on HandleAsync
 * takes each request, counts it, lets AnswerAsync choose between a refusal, a fault and a file,
 * and logs the status text that comes back. Requests run concurrently and share the counters, the
 * log writer, Faults and the stopping token. DisposeAsync cancels that token before it stops the
 * host, which releases requests that are being held open.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tools.Release;

/// <summary>
/// A static file server for a release folder (GET and HEAD, exact Content-Length), bound to 127.0.0.1
/// unless told otherwise. It logs every request, counts requests per path, and misbehaves on demand
/// (<see cref="Faults"/>) so clients can be tested against cut transfers, error answers and stalls.
/// </summary>
public sealed class UpdateServer : IAsyncDisposable
{
    private static readonly TimeSpan DropGrace = TimeSpan.FromMilliseconds(200);

    private readonly WebApplication app;
    private readonly string root;
    private readonly TextWriter log;
    /// <summary>
    /// Keys compare by case, so "/a.txt" and "/A.txt" are counted apart.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();

    private UpdateServer(WebApplication app, string root, TextWriter log, string host)
    {
        this.app = app;
        this.root = root;
        this.log = log;
        Host = host;
    }

    public string Host { get; }

    /// <summary>
    /// Stays 0 until StartAsync has bound the socket; BaseUrl depends on it.
    /// </summary>
    public int Port { get; private set; }

    /// <summary>"http://host:port", without a trailing slash.</summary>
    public string BaseUrl => $"http://{Host}:{Port}";

    public ServerFaults Faults { get; } = new();

    /// <summary>Starts serving <paramref name="folder"/>; port 0 picks a free port (see <see cref="Port"/>).</summary>
    public static async Task<UpdateServer> StartAsync(string folder, int port = 0, string host = "127.0.0.1", TextWriter? log = null)
    {
        // Made absolute because Resolve compares full paths with it as text.
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
        {
            throw new ReleaseException($"the folder to serve '{root}' does not exist");
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = root });
        builder.Logging.ClearProviders();
        // The host must be an IP literal: a name such as "localhost" makes Parse throw a
        // FormatException.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Parse(host), port));
        var app = builder.Build();
        var server = new UpdateServer(app, root, log ?? TextWriter.Null, host);
        // The handler is an instance method and the instance needs the built app, so the server is
        // created between Build and Run, and the handler is in place before the first request can
        // arrive.
        app.Run(server.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    /// <summary>How many requests asked for <paramref name="path"/> (as sent, e.g. "/Android/UpdateManifest.txt").</summary>
    public int RequestCount(string path) => counts.GetValueOrDefault(path);

    public int TotalRequests => counts.Values.Sum();

    public async ValueTask DisposeAsync()
    {
        // Must come first: StopAsync waits for running requests, and a stalled one ends only when
        // its client leaves or this token is cancelled.
        await stopping.CancelAsync().ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        // Counted before answering, so refused, missing and faulted requests count too. The query
        // string is not part of the path.
        counts.AddOrUpdate(path, 1, (_, n) => n + 1);
        var status = await AnswerAsync(context, path).ConfigureAwait(false);
        // Requests finish on different threads, and a TextWriter need not be thread-safe.
        lock (log)
        {
            log.WriteLine($"{DateTime.Now:HH:mm:ss} {request.Method} {path} -> {status}");
        }
    }

    private async Task<string> AnswerAsync(HttpContext context, string path)
    {
        var response = context.Response;
        var isHead = HttpMethods.IsHead(context.Request.Method);
        // Checked before Faults.Take, so a refused method never reaches the fault switch.
        if (!isHead && !HttpMethods.IsGet(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return "405";
        }

        switch (Faults.Take(path))
        {
            case FaultKind.NotFound:
                response.StatusCode = StatusCodes.Status404NotFound;
                return "404 (fault)";
            case FaultKind.ServerError:
                response.StatusCode = StatusCodes.Status500InternalServerError;
                return "500 (fault)";
            case FaultKind.Stall:
                await StallAsync(context.RequestAborted).ConfigureAwait(false);
                // Nothing has been sent yet; returning without the abort would let Kestrel
                // complete the request as an empty 200.
                context.Abort();
                return "stalled";
            case FaultKind.DropHalfway:
                return await SendAsync(context, path, isHead, dropHalfway: true).ConfigureAwait(false);
            default:
                return await SendAsync(context, path, isHead, dropHalfway: false).ConfigureAwait(false);
        }
    }

    private async Task<string> SendAsync(HttpContext context, string path, bool isHead, bool dropHalfway)
    {
        var response = context.Response;
        var file = Resolve(path);
        if (file is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return "404";
        }

        var length = new FileInfo(file).Length;
        response.StatusCode = StatusCodes.Status200OK;
        // The full length is declared even when half will be sent, which is how a client can tell
        // the transfer was cut. HEAD returns just below, so a drop fault leaves it whole.
        response.ContentLength = length;
        response.ContentType = file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) ? "text/plain; charset=utf-8" : "application/octet-stream";
        if (isHead)
        {
            return $"200 (head, {length} bytes)";
        }

        if (!dropHalfway)
        {
            await response.SendFileAsync(file, context.RequestAborted).ConfigureAwait(false);
            return $"200 ({length} bytes)";
        }

        // Integer division rounds down: 1001 bytes declare 1001 and send 500, and a 1-byte file
        // sends none. The flush pushes headers and data out before the abort.
        await response.SendFileAsync(file, 0, length / 2, context.RequestAborted).ConfigureAwait(false);
        await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);

        // Aborting resets the connection, and a reset makes the client's system drop whatever it has not
        // read yet; waiting a moment lets a reading client take the half that was sent before it is cut.
        await Task.Delay(DropGrace, stopping.Token).ConfigureAwait(false);
        context.Abort();
        return $"200 dropped after {length / 2} of {length} bytes (fault)";
    }

    private async Task StallAsync(CancellationToken aborted)
    {
        // Whichever comes first, client gone or server stopping, ends the endless delay; that
        // cancellation is the expected way out, so it is swallowed and the caller carries on.
        using var either = CancellationTokenSource.CreateLinkedTokenSource(aborted, stopping.Token);
        try
        {
            await Task.Delay(Timeout.Infinite, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Only files inside the served folder: ".." and rooted segments never leave it.
    private string? Resolve(string path)
    {
        // Leading slashes go because Path.Combine drops the root when its second part is rooted.
        // "/" becomes empty and is refused.
        var relative = Uri.UnescapeDataString(path).TrimStart('/');
        // Splitting happens after unescaping, so encoded dots and separators are checked as well;
        // "a//b" and "a/" fail on their empty segment.
        if (relative.Length == 0 || relative.Split('/', '\\').Any(s => s is ".." or "." || s.Length == 0))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(root, relative));
        // The added separator keeps a sibling out: with root "/srv/rel", "/srv/rel-old/x" does not
        // match. A directory fails File.Exists and so gets a 404.
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }
}
