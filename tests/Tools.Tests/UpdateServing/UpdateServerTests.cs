/*
 * Exercises UpdateServer over real loopback connections: which files it serves, which paths and
 * methods it refuses, and how its injected faults look to a client. InitializeAsync builds a
 * served folder inside a parent folder, puts a secret file beside it and starts the server, and
 * DisposeAsync takes it all down again. xUnit makes a new instance for each test case, so request
 * counts, faults and links do not carry over. Most tests go through the shared HttpClient, but the
 * path escape test writes to a raw socket.
 */
using System.Net;
using System.Net.Sockets;
using Tools.UpdateServing;

namespace Tools.Tests.UpdateServing;

public sealed class UpdateServerTests : IAsyncLifetime
{
    /// <summary>
    /// The GUID gives each test case its own folder, so cases cannot see each other's files or
    /// links.
    /// </summary>
    private readonly string parent = Path.Combine(Path.GetTempPath(), "server-tests-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter log = new();
    private readonly HttpClient client = new();
    private UpdateServer server = null!;

    /// <summary>
    /// One level below parent, which leaves room for a file that exists on the disk but outside
    /// what is served.
    /// </summary>
    private string Root => Path.Combine(parent, "served");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Android", "AssetBundles"));
        File.WriteAllText(Path.Combine(Root, "Android", "UpdateManifest.txt"), "{\"Version\":1}");
        File.WriteAllBytes(Path.Combine(Root, "Android", "AssetBundles", "ui_p"), new byte[10_000]);
        // Must really exist: a 404 for a file that is nowhere would prove nothing about leaving
        // the folder.
        File.WriteAllText(Path.Combine(parent, "outside.txt"), "secret");
        server = await UpdateServer.StartAsync(Root, log: log);
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, so it holds no file there open during the
        // delete.
        await server.DisposeAsync();
        client.Dispose();
        Directory.Delete(parent, recursive: true);
    }

    [Fact]
    public async Task Files_are_served_with_their_exact_length_for_get_and_head_and_requests_are_counted()
    {
        var get = await client.GetAsync(Url("/Android/AssetBundles/ui_p"));
        var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, Url("/Android/AssetBundles/ui_p")));

        Assert.Equal((HttpStatusCode.OK, 10_000L, 10_000), (get.StatusCode, get.Content.Headers.ContentLength, (await get.Content.ReadAsByteArrayAsync()).Length));
        // HEAD announces the same length as GET, and both count as requests for the path, hence 2
        // below.
        Assert.Equal((HttpStatusCode.OK, 10_000L), (head.StatusCode, head.Content.Headers.ContentLength));
        Assert.Equal(2, server.RequestCount("/Android/AssetBundles/ui_p"));
        Assert.Equal("127.0.0.1", server.Host);
        Assert.Contains("GET /Android/AssetBundles/ui_p -> 200 (10000 bytes)", log.ToString());
    }

    /// <summary>
    /// Three rows climb out of the folder, plainly, with encoded dots and with encoded slashes. The
    /// last two stay inside but name a missing file and a directory.
    /// </summary>
    [Theory]
    [InlineData("/Android/../../outside.txt")]
    [InlineData("/Android/%2e%2e/%2e%2e/outside.txt")]
    [InlineData("/Android/..%2f..%2foutside.txt")]
    [InlineData("/Android/missing")]
    [InlineData("/Android")]
    public async Task Nothing_outside_the_folder_or_missing_is_served(string path)
    {
        // HttpClient would fold the ".." segments away before sending, so the request is written
        // by hand to reach the server as spelled. "Connection: close" makes the server end the
        // stream, which is what lets ReadToEndAsync return.
        using var socket = new TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = socket.GetStream();
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream).ReadToEndAsync();

        Assert.StartsWith("HTTP/1.1 404", answer);
        Assert.DoesNotContain("secret", answer);
    }

    [Theory]
    [InlineData("/Android/bundle", true)]
    [InlineData("/Android/bundles/ui_p", true)]
    [InlineData("/Android/outside.txt", false)]
    [InlineData("/Android/parent/outside.txt", false)]
    [InlineData("/Android/loop", false)]
    public async Task Links_are_followed_only_inside_the_folder_and_answered_with_the_file_they_lead_to(string path, bool served)
    {
        // Relative targets count from the link's own folder. From served/Android,
        // "AssetBundles/ui_p" stays inside, while "../../outside.txt" climbs to parent. The link
        // "parent" leaves by an absolute path, and "loop" points at itself and so leads to no
        // file.
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "bundle"), "AssetBundles/ui_p");
        Directory.CreateSymbolicLink(Path.Combine(Root, "Android", "bundles"), "AssetBundles");
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "outside.txt"), "../../outside.txt");
        Directory.CreateSymbolicLink(Path.Combine(Root, "Android", "parent"), parent);
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "loop"), "loop");
        // Asked for without a link, to learn the tag and date that the answer through a link must
        // repeat.
        var direct = await client.GetAsync(Url("/Android/AssetBundles/ui_p"));

        var response = await client.GetAsync(Url(path));

        (HttpStatusCode, long?, string?, DateTimeOffset?) expected = served
            ? (HttpStatusCode.OK, 10_000L, direct.Headers.ETag?.Tag, direct.Content.Headers.LastModified)
            : (HttpStatusCode.NotFound, 0L, null, null);
        Assert.Equal(expected, (response.StatusCode, response.Content.Headers.ContentLength, response.Headers.ETag?.Tag, response.Content.Headers.LastModified));
    }

    [Fact]
    public async Task Only_get_and_head_are_answered()
    {
        // The path names an existing file, so the refusal can only be about the method.
        var post = await client.PostAsync(Url("/Android/UpdateManifest.txt"), new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }

    [Fact]
    public async Task Faults_apply_to_the_chosen_paths_for_the_chosen_number_of_times()
    {
        // The manifest request comes first and lies outside the prefix, so it neither fails nor
        // uses up the single fault. The first ui_p request takes it and the second succeeds.
        server.Faults.Set(FaultKind.ServerError, "/Android/AssetBundles/", times: 1);

        var manifest = await client.GetAsync(Url("/Android/UpdateManifest.txt"));
        var failed = await client.GetAsync(Url("/Android/AssetBundles/ui_p"));
        var recovered = await client.GetAsync(Url("/Android/AssetBundles/ui_p"));

        Assert.Equal(
            (HttpStatusCode.OK, HttpStatusCode.InternalServerError, HttpStatusCode.OK),
            (manifest.StatusCode, failed.StatusCode, recovered.StatusCode));
    }

    [Fact]
    public async Task A_dropped_transfer_sends_the_full_length_then_cuts_the_body()
    {
        server.Faults.Set(FaultKind.DropHalfway);

        // Returns once the headers are in. With the default option GetAsync would read the body
        // itself and throw on the cut, and the length could not be checked.
        var response = await client.GetAsync(Url("/Android/AssetBundles/ui_p"), HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(10_000L, response.Content.Headers.ContentLength);
        var body = await response.Content.ReadAsStreamAsync();
        // Kept outside the lambda so the count survives the exception. Half of 10,000 bytes must
        // arrive before the read fails.
        var received = 0;
        var buffer = new byte[1024];
        await Assert.ThrowsAnyAsync<IOException>(async () =>
        {
            int read;
            while ((read = await body.ReadAsync(buffer)) > 0)
            {
                received += read;
            }
        });
        Assert.Equal(5_000, received);
    }

    private string Url(string path) => server.BaseUrl + path;
}
