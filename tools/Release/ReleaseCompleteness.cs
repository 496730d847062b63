namespace Tools.Release;

/// <summary>
/// A release folder holds every package file its manifest names: a player given one that does not asks
/// for a file nobody has, so a release missing one is refused before anything is made of it.
/// </summary>
internal static class ReleaseCompleteness
{
    /// <exception cref="ReleaseException">Some of <paramref name="packages"/> are not in the release's package folder; the message names each file.</exception>
    public static void Require(string releaseFolder, IEnumerable<string> packages)
    {
        var missing = packages.Select(name => Path.Combine(ReleaseLayout.PackagesPath(releaseFolder), name)).Where(path => !File.Exists(path)).ToArray();
        if (missing.Length > 0)
        {
            throw new ReleaseException($"the release '{releaseFolder}' is incomplete: {string.Join("; ", missing.Select(path => path + " is missing"))}");
        }
    }
}
