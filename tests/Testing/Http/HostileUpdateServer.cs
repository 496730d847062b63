using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tools.UpdateServing;

namespace Testing.Http;

/// <summary>
/// An update server of the tests' own that stands between the player and the genuine release, as an attacker
/// on the network would: it serves a folder, and for each request path it may rewrite the bytes, send them one
/// at a time with a pause between, or send them without a length header (so a body longer than expected is
/// not stopped by the server). 127.0.0.1 on a free port; answers run on the server's threads.
/// </summary>
public sealed class HostileUpdateServer : IAsyncDisposable
{
    private readonly string root;
    private readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);
    private WebApplication app = null!;

    private HostileUpdateServer(string root) => this.root = root;

    public int Port { get; private set; }

    /// <summary>Turns the genuine bytes of a path (null when the folder has no such file) into those served; null serves a 404.</summary>
    public Func<string, byte[]?, byte[]?> Rewrite { get; set; } = (_, bytes) => bytes;

    /// <summary>The pause after each single byte of a path's body; null sends it at once.</summary>
    public Func<string, TimeSpan?> Trickle { get; set; } = _ => null;

    /// <summary>Whether a path's answer goes without a Content-Length header (chunked).</summary>
    public Func<string, bool> WithoutLength { get; set; } = _ => false;

    public static async Task<HostileUpdateServer> StartAsync(string folder)
    {
        var server = new HostileUpdateServer(Path.GetFullPath(folder));
        (server.app, server.Port) = await KestrelApp.StartAsync(IPAddress.Loopback, 0, server.AnswerAsync);
        return server;
    }

    public int RequestCount(string path) => counts.GetValueOrDefault(path);

    public ValueTask DisposeAsync() => app.DisposeAsync();

    private async Task AnswerAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        counts.AddOrUpdate(path, 1, (_, n) => n + 1);
        var file = Path.GetFullPath(Path.Combine(root, path.TrimStart('/')));
        var genuine = file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file) ? await File.ReadAllBytesAsync(file) : null;
        var served = Rewrite(path, genuine);
        if (served is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        if (!WithoutLength(path))
        {
            context.Response.ContentLength = served.Length;
        }

        if (Trickle(path) is not { } pause)
        {
            await context.Response.Body.WriteAsync(served, context.RequestAborted);
            return;
        }

        for (var i = 0; i < served.Length && !context.RequestAborted.IsCancellationRequested; i++)
        {
            await context.Response.Body.WriteAsync(served.AsMemory(i, 1), context.RequestAborted);
            await context.Response.Body.FlushAsync(context.RequestAborted);
            await Task.Delay(pause, context.RequestAborted);
        }
    }
}
