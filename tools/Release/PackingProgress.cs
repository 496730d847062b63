namespace Tools.Release;

/// <summary>Shows how far packing has come: a line per package and one at every tenth of the total bytes.</summary>
internal sealed class PackingProgress(TextWriter output, long totalBytes)
{
    private long done;
    private int shownTenth;

    public void Begin(int index, int count, ContentPackage package) =>
        output.WriteLine($"[{index}/{count}] packing {package.Name}: {package.Entries.Count} assets, {Megabytes(package.Size)}");

    public void Advance(long bytes)
    {
        done += bytes;
        var tenth = totalBytes == 0 ? 10 : (int)(done * 10 / totalBytes);
        if (tenth > shownTenth)
        {
            shownTenth = tenth;
            output.WriteLine($"  {tenth * 10}% ({Megabytes(done)} of {Megabytes(totalBytes)})");
        }
    }

    private static string Megabytes(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";
}
