/*
 * Runs an HttpListener for as long as the object lives, so that web requests can be tested without
 * leaving the machine. The constructor claims a port and starts ServeAsync, which takes one
 * request, lets AnswerAsync finish it and then takes the next. Dispose closes the listener, which
 * makes the pending accept throw and so ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace MyScripts.Tests.utils;

/// <summary>
/// A small HTTP server on 127.0.0.1: "/echo" answers 200 with the request body (a posted form comes
/// back as its encoded fields), "/file" answers 200 with <see cref="FileBytes"/>, everything else 404.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// 250 and 255 never occur in valid UTF-8, so a download that passed through text decoding
    /// would come back changed.
    /// </summary>
    public static readonly byte[] FileBytes = [0, 1, 2, 250, 255, 7];

    private readonly HttpListener listener;
    private readonly Task serving;

    public LoopbackHttpServer()
    {
        (listener, BaseUrl) = Listen();
        // Listen has already started the listener; if it had not, ServeAsync would find
        // IsListening false and end at once.
        serving = Task.Run(ServeAsync);
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; }

    public void Dispose()
    {
        // Closing comes before the wait, because the loop ends only once its accept fails. The
        // wait is capped at 5 s, and a fault in the loop, wrapped as AggregateException, is
        // swallowed.
        listener.Close();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private static (HttpListener, string) Listen()
    {
        // HttpListener cannot take port 0: borrow a free port from the system, then claim it (again if
        // someone else took it in between).
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            // The probe must let go of the port before HttpListener can claim it, which opens the
            // gap the retry covers.
            probe.Stop();
            var url = $"http://127.0.0.1:{port}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(url);
            try
            {
                listener.Start();
                return (listener, url);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Reached on attempts 0 to 4; on attempt 5 the filter is false and the exception
                // leaves the method, making six tries in all.
                listener.Close();
            }
        }
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            await AnswerAsync(context);
        }
    }

    private static async Task AnswerAsync(HttpListenerContext context)
    {
        using var response = context.Response;
        byte[] body;
        switch (context.Request.Url!.AbsolutePath)
        {
            case "/echo":
                using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                {
                    // Decoding and encoding again keeps UTF-8 text intact, but not arbitrary
                    // bytes.
                    body = Encoding.UTF8.GetBytes(await reader.ReadToEndAsync());
                }

                response.ContentType = "text/plain; charset=utf-8";
                break;
            case "/file":
                body = FileBytes;
                break;
            default:
                response.StatusCode = 404;
                body = Encoding.UTF8.GetBytes("nothing here");
                break;
        }

        // The length has to be set before the first write, since the headers go out ahead of the
        // body.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }
}
