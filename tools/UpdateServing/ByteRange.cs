using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Tools.UpdateServing;

/// <summary>The one byte range a request asks for ("bytes=first-" or "bytes=first-last"), checked against the file.</summary>
internal sealed record ByteRange(long First, long Last, long Length)
{
    public bool IsSatisfiable => First < Length;

    public long Count => Last - First + 1;

    public string ContentRange => string.Create(CultureInfo.InvariantCulture, $"bytes {First}-{Last}/{Length}");

    /// <summary>
    /// The range to send, or null for the whole file: no Range header, a form this server does not serve
    /// (several ranges, a suffix), or an If-Range naming another version of the file.
    /// </summary>
    public static ByteRange? Requested(HttpRequest request, long length, FileValidator validator)
    {
        var header = request.Headers.Range.ToString();
        if (!header.StartsWith("bytes=", StringComparison.Ordinal) || header.Contains(','))
        {
            return null;
        }

        var ifRange = request.Headers.IfRange.ToString();
        if (ifRange.Length > 0 && !validator.Matches(ifRange))
        {
            return null;
        }

        var bounds = header["bytes=".Length..].Split('-');
        if (bounds.Length != 2 || !long.TryParse(bounds[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first))
        {
            return null;
        }

        var last = length - 1;
        if (bounds[1].Length > 0)
        {
            if (!long.TryParse(bounds[1], NumberStyles.None, CultureInfo.InvariantCulture, out var asked) || asked < first)
            {
                return null;
            }

            last = Math.Min(asked, last);
        }

        return new ByteRange(first, last, length);
    }
}
