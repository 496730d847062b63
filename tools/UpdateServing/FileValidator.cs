using System.Globalization;

namespace Tools.UpdateServing;

/// <summary>What tells one version of a served file from another: an entity tag from its length and write time, and that time.</summary>
internal sealed record FileValidator(string ETag, string LastModified)
{
    public static FileValidator Of(FileInfo file)
    {
        var written = file.LastWriteTimeUtc;
        return new FileValidator(
            string.Create(CultureInfo.InvariantCulture, $"\"{file.Length:x}-{written.Ticks:x}\""),
            written.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Whether an If-Range value names this version (a weak tag never does).</summary>
    public bool Matches(string ifRange) => ifRange == ETag || ifRange == LastModified;
}
