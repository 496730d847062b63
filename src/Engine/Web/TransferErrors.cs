using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;

namespace Engine.Web;

/// <summary>The error texts requests report, one per kind of failure, so callers and logs can tell them apart.</summary>
public static class TransferErrors
{
    public const string CannotConnect = "Cannot connect to destination host";
    public const string CannotResolve = "Cannot resolve destination host";
    public const string Timeout = "Request timeout";
    public const string Aborted = "Request aborted";
    public const string ConnectionClosed = "Connection closed before the transfer completed";
    public const string Stalled = "The transfer stalled: nothing was received for too long";

    /// <summary>The status line form of an HTTP error, e.g. "HTTP/1.1 404 Not Found".</summary>
    public static string HttpStatus(Version version, int code, string? reason) =>
        $"HTTP/{version.Major}.{version.Minor} {code} {(string.IsNullOrEmpty(reason) ? DefaultReason(code) : reason)}";

    internal static TransferException Classify(Exception e)
    {
        if (e is TransferException transfer)
        {
            return transfer;
        }

        var socket = FindInner<SocketException>(e);
        if (socket is { SocketErrorCode: SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain }
            || e is HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError })
        {
            return new TransferException(RequestResult.ConnectionError, CannotResolve);
        }

        // A connection that was made and then broke is a cut transfer; one that never came up is not.
        if (socket is { SocketErrorCode: SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown or SocketError.Disconnecting }
            || e is HttpIOException || e is HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded })
        {
            return new TransferException(RequestResult.ConnectionError, ConnectionClosed);
        }

        if (socket is not null || e is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError })
        {
            return new TransferException(RequestResult.ConnectionError, CannotConnect);
        }

        if (e is IOException || FindInner<IOException>(e) is not null)
        {
            return new TransferException(RequestResult.ConnectionError, ConnectionClosed);
        }

        return new TransferException(RequestResult.ConnectionError, "Network error: " + e.Message);
    }

    private static T? FindInner<T>(Exception e)
        where T : Exception
    {
        for (Exception? current = e; current is not null; current = current.InnerException)
        {
            if (current is T match)
            {
                return match;
            }
        }

        return null;
    }

    // "NotFound" -> "Not Found": servers that send no reason phrase still give a readable status line.
    private static string DefaultReason(int code)
    {
        var name = ((HttpStatusCode)code).ToString();
        if (int.TryParse(name, out _))
        {
            return "Unknown";
        }

        var text = new StringBuilder();
        foreach (var c in name)
        {
            if (char.IsUpper(c) && text.Length > 0)
            {
                text.Append(' ');
            }

            text.Append(c);
        }

        return text.ToString();
    }
}
