using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tools.UpdateServing;

namespace Testing.Http;

/// <summary>
/// A small HTTP server on 127.0.0.1 and a free port, answering each path with the test's own answer
/// (any method) and every other path with 404 "nothing here". Answers run on the server's threads.
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LoopbackHttpServer(WebApplication app, int port)
    {
        this.app = app;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The address of <paramref name="path"/> (without a leading slash) on this server.</summary>
    public string Url(string path) => BaseUrl + "/" + path;

    /// <summary>Starts answering the paths of <paramref name="answers"/> (such as "/echo") with their answers.</summary>
    public static async Task<LoopbackHttpServer> StartAsync(IReadOnlyDictionary<string, RequestDelegate> answers)
    {
        var (app, port) = await KestrelApp.StartAsync(IPAddress.Loopback, 0, context =>
            answers.TryGetValue(context.Request.Path.Value ?? "/", out var answer) ? answer(context) : NotFound(context));
        return new LoopbackHttpServer(app, port);
    }

    public ValueTask DisposeAsync() => app.DisposeAsync();

    private static Task NotFound(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return context.Response.WriteAsync("nothing here");
    }
}
