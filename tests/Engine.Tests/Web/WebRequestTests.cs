/*
 * Checks web requests end to end against two loopback HTTP servers: one serves a temporary folder,
 * the other echoes posted forms. xUnit runs InitializeAsync before a test and DisposeAsync after
 * it, on a fresh instance, so servers, files and injected faults belong to one test. Requests
 * mostly go through Finish, which sends and waits; the tests then read the outcome from the
 * request's own properties. The cancellation test sends by hand because it must act while the
 * request is still running.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Web;
using Microsoft.AspNetCore.Http;
using Testing.Http;
using Tools.UpdateServing;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    private readonly EngineHost host = new();
    private ServedFolder served = null!;
    private LoopbackHttpServer echo = null!;

    public async Task InitializeAsync()
    {
        served = await ServedFolder.StartAsync();
        echo = await LoopbackHttpServer.StartAsync(new Dictionary<string, RequestDelegate> { ["/echo"] = EchoFormAsync });
        // The text starts with a byte order mark, while the tests expect Text without it, so
        // decoding has to strip the mark.
        served.Folder.Write("Android/UpdateManifest.txt", "\uFEFF{\"Version\":1}");
        // Four bytes, which is where the received count of 4 and the Content-Length of "4" come
        // from; 255 cannot occur in UTF-8, so a detour through text would change the data.
        served.Folder.Write("Android/AssetBundles/blob", new byte[] { 0, 1, 2, 255 });
    }

    public async Task DisposeAsync()
    {
        await echo.DisposeAsync();
        await served.DisposeAsync();
    }

    [Fact]
    public async Task Get_hands_over_text_or_bytes_and_head_the_headers()
    {
        using var text = await Finish(WebRequest.Get(served.Url("Android/UpdateManifest.txt")));
        using var bytes = await Finish(WebRequest.Get(served.Url("Android/AssetBundles/blob")));
        using var head = await Finish(WebRequest.Head(served.Url("Android/AssetBundles/blob")));

        Assert.Equal(("{\"Version\":1}", 200L, RequestResult.Success), (text.Text, text.ResponseCode, text.Result));
        Assert.Equal([0, 1, 2, 255], bytes.Bytes);
        Assert.Equal(4, bytes.ReceivedBytes);
        // The header is asked for in capitals here and in mixed case for a local file, so the
        // lookup must ignore case.
        Assert.Equal("4", head.GetResponseHeader("CONTENT-LENGTH"));
        Assert.Empty(head.Bytes!);
        Assert.Null(head.Error);
    }

    [Fact]
    public async Task Post_sends_plain_form_fields()
    {
        var form = new WebForm();
        form.AddField("user", "狐 & co");
        form.AddField("level", 7);

        using var request = await Finish(WebRequest.Post(echo.Url("echo"), form));

        // An unescaped "&" would split the first value into two fields, so this line also proves
        // that names and values are encoded before sending.
        Assert.Equal("user=狐 & co\nlevel=7", request.Text);
    }

    /// <summary>
    /// Columns are the fault, the result, the status code and the error text. The code stays 0
    /// whenever no HTTP answer arrived, even if the cause is the address itself.
    /// </summary>
    public static TheoryData<string, RequestResult, long, string> Failures => new()
    {
        { "404", RequestResult.ProtocolError, 404, "HTTP/1.1 404 Not Found" },
        { "500", RequestResult.ProtocolError, 500, "HTTP/1.1 500 Internal Server Error" },
        { "refused", RequestResult.ConnectionError, 0, TransferErrors.CannotConnect },
        { "unsupported", RequestResult.ConnectionError, 0, "Unsupported URL: ftp://127.0.0.1/x" },
        { "stall", RequestResult.ConnectionError, 0, TransferErrors.Timeout },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failures_tell_network_errors_from_http_errors(string fault, RequestResult result, long code, string error)
    {
        var url = served.Url("Android/UpdateManifest.txt");
        switch (fault)
        {
            case "404":
                url = served.Url("Android/missing.txt");
                break;
            case "500":
                served.Server.Faults.Set(FaultKind.ServerError);
                break;
            case "refused":
                // Relies on nothing listening on port 1 of the loopback address.
                url = "http://127.0.0.1:1/x";
                break;
            case "unsupported":
                url = "ftp://127.0.0.1/x";
                break;
            default:
                served.Server.Faults.Set(FaultKind.Stall);
                break;
        }

        var request = WebRequest.Get(url);
        // Applies to all the cases, but only the stalled one runs into it, so this value sets how
        // long that case takes.
        request.TimeoutSeconds = 1;
        using var done = await Finish(request);

        Assert.Equal((result, code, error), (done.Result, done.ResponseCode, done.Error));
        Assert.Equal(result == RequestResult.ProtocolError, done.IsHttpError);
        Assert.Equal(result == RequestResult.ConnectionError, done.IsNetworkError);
    }

    [Fact]
    public async Task Disposing_cancels_a_running_request()
    {
        // The stall keeps the request open, so the IsDone check below does not race against a
        // quick answer.
        served.Server.Faults.Set(FaultKind.Stall);
        var request = WebRequest.Get(served.Url("Android/UpdateManifest.txt")).Send();
        Assert.False(request.IsDone);

        request.Dispose();
        // Disposal must complete WhenDone rather than leave it pending, or this await would hang;
        // Error has to stay readable afterwards.
        await request.WhenDone;

        Assert.Equal(TransferErrors.Aborted, request.Error);
    }

    [Fact]
    public async Task Paths_and_the_archive_url_form_read_local_files()
    {
        // The archive form is resolved from these two paths: the part before "!" matches DataPath,
        // and "/assets/" stands for StreamingAssetsPath. The URL below therefore reads
        // Android/UpdateManifest.txt in the served folder, and no archive is created.
        var state = host.Context.Services.Get<ApplicationState>();
        state.DataPath = "/data/app/base.apk";
        state.StreamingAssetsPath = Path.Combine(served.Folder.Path, "Android");

        using var archive = await Finish(WebRequest.Get("jar:file:///data/app/base.apk!/assets/UpdateManifest.txt"));
        using var path = await Finish(WebRequest.Get(Path.Combine(served.Folder.Path, "Android", "UpdateManifest.txt")));
        using var head = await Finish(WebRequest.Head("file://" + Path.Combine(served.Folder.Path, "Android", "AssetBundles", "blob")));

        Assert.Equal("{\"Version\":1}", archive.Text);
        Assert.Equal("{\"Version\":1}", path.Text);
        Assert.Equal("4", head.GetResponseHeader("Content-Length"));
        // The files also lie in the folder the server offers, so only the zero count shows that
        // they were read from disk.
        Assert.Equal(0, served.Server.TotalRequests);
    }

    /// <summary>
    /// Returns the request it was given, so the caller owns it and disposes it. Failures do not
    /// throw here; they are left in Result and Error.
    /// </summary>
    private static async Task<WebRequest> Finish(WebRequest request)
    {
        await request.Send().WhenDone;
        return request;
    }

    /// <summary>Answers a form with its fields, as "name=value" lines.</summary>
    private static async Task EchoFormAsync(HttpContext context)
    {
        // Reads the form after decoding, so the test compares field values and not the encoding on
        // the wire.
        var form = await context.Request.ReadFormAsync();
        await context.Response.WriteAsync(string.Join("\n", form.Select(f => $"{f.Key}={f.Value}")));
    }
}
