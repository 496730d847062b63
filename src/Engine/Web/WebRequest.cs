using System.Net.Http;
using System.Text;

namespace Engine.Web;

/// <summary>
/// A GET (text or bytes), HEAD or form POST to an http(s) URL, a path or a "file://"/archive URL. After it
/// is done: <see cref="Text"/>/<see cref="Bytes"/> hold the body (also for HTTP error answers), the
/// headers are readable, and <see cref="TransferOperation.Error"/> tells network errors (see
/// <see cref="TransferErrors"/>) from HTTP errors ("HTTP/1.1 404 Not Found").
/// </summary>
public sealed class WebRequest : TransferOperation
{
    private readonly HttpMethod method;
    private readonly WebForm? form;
    private IReadOnlyDictionary<string, string> headers = new Dictionary<string, string>();
    private byte[]? bytes;
    private string? text;
    private Encoding encoding = Encoding.UTF8;

    private WebRequest(string url, HttpMethod method, WebForm? form)
        : base(url)
    {
        this.method = method;
        this.form = form;
    }

    public string Method => method.Method;

    /// <summary>
    /// The longest body the request takes, in bytes; 0 for no limit. A longer answer is refused (as soon as its
    /// length header says so, or once the body runs past it), so a hostile server cannot fill the memory.
    /// </summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>The body once done ("" when there was none).</summary>
    public byte[]? Bytes => IsDone ? bytes ?? [] : null;

    /// <summary>The body decoded with the answer's charset (UTF-8 by default, byte-order mark dropped).</summary>
    public string? Text
    {
        get
        {
            if (!IsDone)
            {
                return null;
            }

            return text ??= DecodeText(bytes ?? [], encoding);
        }
    }

    /// <summary>The answer's headers, names compared ignoring case; empty until the answer arrives.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => IsDone ? headers : new Dictionary<string, string>();

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null);

    public static WebRequest Head(string url) => new(url, HttpMethod.Head, null);

    public static WebRequest Post(string url, WebForm form) => new(url, HttpMethod.Post, form ?? throw new ArgumentNullException(nameof(form)));

    /// <summary>Starts the request; yield the result from a routine to wait for it.</summary>
    public WebRequest Send()
    {
        Start();
        return this;
    }

    public string? GetResponseHeader(string name) => ResponseHeaders.GetValueOrDefault(name);

    private protected override async Task TransferAsync(CancellationToken cancellation)
    {
        using var response = await Transport.OpenAsync(Url, method, form?.ToContent(), null, StallTimeout, cancellation).ConfigureAwait(false);
        SetResponseCode(response.ResponseCode);
        headers = response.Headers;
        encoding = CharsetOf(response.Headers);
        if (method != HttpMethod.Head)
        {
            var limit = MaxBodyBytes > 0 ? new BodyLimit(MaxBodyBytes, $"The answer from {Url} is longer than the {MaxBodyBytes} bytes allowed; it is refused") : null;
            if (limit is not null && response.ContentLength > limit.MaxBytes)
            {
                throw new TransferException(RequestResult.DataProcessingError, limit.Refusal);
            }

            using var body = new MemoryStream();
            await Transport.PumpAsync(response.Body, body, AddReceived, [], Settings, limit, cancellation).ConfigureAwait(false);
            bytes = body.ToArray();
        }

        if (response.HttpError is { } error)
        {
            throw new TransferException(RequestResult.ProtocolError, error, response.ResponseCode);
        }
    }

    private static Encoding CharsetOf(IReadOnlyDictionary<string, string> headers)
    {
        if (headers.TryGetValue("Content-Type", out var type))
        {
            var at = type.IndexOf("charset=", StringComparison.OrdinalIgnoreCase);
            if (at >= 0)
            {
                try
                {
                    return Encoding.GetEncoding(type[(at + "charset=".Length)..].Split(';')[0].Trim().Trim('"'));
                }
                catch (ArgumentException)
                {
                }
            }
        }

        return Encoding.UTF8;
    }

    private static string DecodeText(byte[] body, Encoding encoding)
    {
        var preamble = encoding.Preamble;
        var span = body.AsSpan();
        return encoding.GetString(preamble.Length > 0 && span.StartsWith(preamble) ? span[preamble.Length..] : span);
    }
}
