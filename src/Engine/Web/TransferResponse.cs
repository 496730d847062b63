using System.Globalization;

namespace Engine.Web;

/// <summary>An answer being received: status, headers and the body stream.</summary>
internal sealed class TransferResponse(long responseCode, string? httpError, IReadOnlyDictionary<string, string> headers, Stream body, IDisposable? owner) : IDisposable
{
    /// <summary>The HTTP status; 0 for files.</summary>
    public long ResponseCode => responseCode;

    /// <summary>The status line when the server answered with an error status; null otherwise.</summary>
    public string? HttpError => httpError;

    public IReadOnlyDictionary<string, string> Headers => headers;

    public Stream Body => body;

    /// <summary>The length the answer announces for its body; null when it announces none.</summary>
    public long? ContentLength =>
        headers.TryGetValue("Content-Length", out var text) && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var length) ? length : null;

    public void Dispose()
    {
        body.Dispose();
        owner?.Dispose();
    }
}
