using System.Globalization;
using System.Net.Http.Headers;

namespace Engine.Packages;

/// <summary>The headers of a resumed download: what to ask with, and whether the answer is the rest that was asked for.</summary>
internal static class ResumeValidator
{
    /// <summary>The answer's strong entity tag, else its Last-Modified date; null when it has neither, and then nothing can be resumed.</summary>
    public static string? Of(IReadOnlyDictionary<string, string> headers)
    {
        if (headers.TryGetValue("ETag", out var tag) && tag.StartsWith('"'))
        {
            return tag;
        }

        return headers.TryGetValue("Last-Modified", out var modified) && modified.Length > 0 ? modified : null;
    }

    /// <summary>Asks for the bytes from <paramref name="from"/> on, but only of the file <paramref name="validator"/> names.</summary>
    public static void AskForRest(HttpRequestHeaders headers, long from, string validator)
    {
        headers.TryAddWithoutValidation("Range", string.Create(CultureInfo.InvariantCulture, $"bytes={from}-"));
        headers.TryAddWithoutValidation("If-Range", validator);
    }

    /// <summary>Whether a 206's Content-Range is the rest from <paramref name="from"/> to the end of the file.</summary>
    public static bool IsRestFrom(IReadOnlyDictionary<string, string> headers, long from) =>
        headers.TryGetValue("Content-Range", out var text)
        && ContentRangeHeaderValue.TryParse(text, out var range)
        && range is { Unit: "bytes", From: { } first, To: { } last, Length: { } length }
        && first == from && last == length - 1;
}
