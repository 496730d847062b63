using System.Buffers;
using System.Net;
using System.Net.Http;
using System.Security.Cryptography;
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

    public static async Task<TransferResponse> OpenAsync(string url, HttpMethod method, HttpContent? content, CancellationToken cancel)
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
        HttpResponseMessage response;
        try
        {
            response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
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

    /// <summary>Copies the whole body, reporting each chunk and feeding the hash if given.</summary>
    public static async Task PumpAsync(Stream body, Stream sink, Action<long> received, IncrementalHash? hash, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await body.ReadAsync(buffer.AsMemory(0, ChunkSize), cancel).ConfigureAwait(false)) > 0)
            {
                hash?.AppendData(buffer, 0, read);
                await sink.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
                received(read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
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
