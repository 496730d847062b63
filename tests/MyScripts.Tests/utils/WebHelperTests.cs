/*
 * Runs the form post and file download routines against a small HTTP server on the loopback
 * address. RoutineDriver steps each routine and waits for the requests it yields, so callbacks,
 * log entries and cached bytes can be checked as soon as RunAsync returns. Downloads land in a
 * cache shared by the whole process, so those tests use a fresh key each and remove what they
 * stored.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Microsoft.AspNetCore.Http;
using Testing.Http;

namespace MyScripts.Tests.utils;

public sealed class WebHelperTests : IAsyncLifetime
{
    /// <summary>
    /// The values 0, 250 and 255 would not survive being read as text, so equal bytes show that the
    /// download stays binary.
    /// </summary>
    private static readonly byte[] FileBytes = [0, 1, 2, 250, 255, 7];

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test, so test bodies never see the
    /// null.
    /// </summary>
    private LoopbackHttpServer server = null!;

    public WebHelperTests() => new EngineContext().MakeCurrent();

    /// <summary>"/echo" answers with the request's body (a posted form comes back as its encoded fields), "/file" with <see cref="FileBytes"/>.</summary>
    public async Task InitializeAsync() => server = await LoopbackHttpServer.StartAsync(new Dictionary<string, RequestDelegate>
    {
        ["/echo"] = async context =>
        {
            using var body = new StreamReader(context.Request.Body);
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync(await body.ReadToEndAsync());
        },
        ["/file"] = context =>
        {
            context.Response.ContentLength = FileBytes.Length;
            return context.Response.Body.WriteAsync(FileBytes).AsTask();
        },
    });

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task PostRequest_hands_a_200_answer_body_to_returnCall()
    {
        string? answer = null;
        string? error = null;

        await RoutineDriver.RunAsync(UtilsExtend.PostRequest(
            server.Url("echo"),
            form =>
            {
                form.AddField("name", "阿明 & co");
                form.AddField("lv", 3);
            },
            body => answer = body,
            text => error = text));

        Assert.Null(error);
        // In a form a space is sent as "+", while EscapeDataString writes "%20", hence the
        // replacement. The "&" in the name is escaped too, otherwise it would start a new field.
        Assert.Equal("name=" + Uri.EscapeDataString("阿明 & co").Replace("%20", "+") + "&lv=3", answer);
    }

    [Fact]
    public async Task PostRequest_reports_an_http_error_to_errorCall_and_the_log()
    {
        using var log = LogRecorder.Attach();
        var answers = new List<string>();
        var errors = new List<string>();

        await RoutineDriver.RunAsync(UtilsExtend.PostRequest(server.Url("missing"), _ => { }, answers.Add, errors.Add));

        Assert.Empty(answers);
        // The error text is the status line of the answer, and the log gets the same text once.
        Assert.Equal(["HTTP/1.1 404 Not Found"], errors);
        Assert.Equal(errors, log.Texts(LogLevel.Error));
    }

    [Fact]
    public async Task PostRequest_reports_a_refused_connection_and_tolerates_missing_callbacks()
    {
        using var log = LogRecorder.Attach();
        var errors = new List<string>();

        await RoutineDriver.RunAsync(UtilsExtend.PostRequest(ClosedPortUrl(), _ => { }, _ => Assert.Fail("no answer expected"), errors.Add));
        // With both callbacks null the routine must still finish and log its error, which makes
        // two log entries in all but only one in the list.
        await RoutineDriver.RunAsync(UtilsExtend.PostRequest(ClosedPortUrl(), _ => { }, null, null));

        var error = Assert.Single(errors);
        // The wording of a refused connection depends on the platform, so the test asks only for
        // some text.
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(2, log.Texts(LogLevel.Error).Count);
    }

    [Fact]
    public async Task PostRequest_waits_for_its_request_with_a_ten_second_limit()
    {
        var yielded = await RoutineDriver.RunAsync(UtilsExtend.PostRequest(server.Url("echo"), _ => { }, null, null));

        // The request is the one thing the routine yields, so its time limit and method can be
        // read from there.
        var request = Assert.IsType<Engine.Web.WebRequest>(Assert.Single(yielded));
        Assert.Equal(10, request.TimeoutSeconds);
        Assert.Equal("POST", request.Method);
    }

    [Fact]
    public async Task DownlodFile_caches_the_bytes_under_the_relative_path()
    {
        // A new GUID in the key keeps it clear of entries that other tests leave in the shared
        // cache.
        var key = "dl/" + Guid.NewGuid();

        await RoutineDriver.RunAsync(UtilsExtend.DownlodFile(key, server.Url("file")));

        Assert.Equal(FileBytes, UtilsExtend.GetFileData(key));
        UtilsExtend.fileDataCache.Remove(key);
    }

    [Fact]
    public async Task DownlodFile_does_not_cache_a_failed_download()
    {
        using var log = LogRecorder.Attach();
        var key = "dl/" + Guid.NewGuid();

        await RoutineDriver.RunAsync(UtilsExtend.DownlodFile(key, server.Url("missing")));

        // A failed download leaves no entry, not even an empty one, so the lookup gives null.
        Assert.Null(UtilsExtend.GetFileData(key));
        Assert.Equal(["HTTP/1.1 404 Not Found"], log.Texts(LogLevel.Error));
    }

    [Fact]
    public async Task DownlodFile_of_a_path_already_cached_fails_and_keeps_the_old_bytes()
    {
        var key = "dl/" + Guid.NewGuid();
        // The key is taken before the download starts, so storing the result is what fails. The
        // exception comes out of the routine to whoever steps it, and the old bytes stay.
        UtilsExtend.fileDataCache[key] = [42];

        await Assert.ThrowsAsync<ArgumentException>(() => RoutineDriver.RunAsync(UtilsExtend.DownlodFile(key, server.Url("file"))));

        Assert.Equal([42], UtilsExtend.GetFileData(key));
        UtilsExtend.fileDataCache.Remove(key);
    }

    private static string ClosedPortUrl()
    {
        // Binds to a port chosen by the system and lets it go again, which gives a number where
        // nothing should be listening, so a connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/nobody";
    }
}
