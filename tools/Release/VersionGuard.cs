namespace Tools.Release;

/// <summary>
/// Keeps a build from going out under a version players will not take: the launcher only updates to a
/// higher version, so a release at or below the one already in the output folder would never reach them.
/// </summary>
public static class VersionGuard
{
    /// <summary>Refuses such a version, or with <paramref name="force"/> only warns about it.</summary>
    public static void Check(string releaseFolder, int version, bool force, TextWriter output)
    {
        if (PublishedVersion(releaseFolder) is not { } published || version > published)
        {
            return;
        }

        var problem = $"version {version} is not above version {published} already in '{Path.GetFullPath(releaseFolder)}'; players only update to a higher version";
        if (!force)
        {
            throw new ReleaseException(problem + " (--force builds it anyway)");
        }

        output.WriteLine("warning: " + problem);
    }

    private static int? PublishedVersion(string releaseFolder)
    {
        try
        {
            return ManifestReader.Read(releaseFolder)?.Version;
        }
        catch (ReleaseException)
        {
            // Whatever is there is no release players take; it is replaced.
            return null;
        }
    }
}
