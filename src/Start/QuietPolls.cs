using System.Text;

namespace GameStart;

/// <summary>
/// The update server's request log without the manifest requests that found it: a Player in development
/// mode asks for the manifest every second, which would bury the lines that matter (the packages fetched).
/// </summary>
public sealed class QuietPolls(TextWriter inner) : TextWriter
{
    private const string ManifestAnswered = "/UpdateManifest.txt -> 200";

    public override Encoding Encoding => inner.Encoding;

    public override void WriteLine(string? value)
    {
        if (value is null || !value.Contains(ManifestAnswered, StringComparison.Ordinal))
        {
            inner.WriteLine(value);
        }
    }
}
