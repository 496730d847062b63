using Engine.Storage;

namespace Engine.Packages;

/// <summary>
/// The files below a content folder: each with its "/"-separated path below the folder (which names the
/// asset) and the path it was found under (which is the one read, so no name is ever turned back into a
/// path). Content comes from people other than the one who builds it, so the walk refuses what could make
/// it read outside: names holding "\" or "..", and symbolic links whose real target lies outside the bounds.
/// Links that stay inside are followed; a folder reached a second time (a loop of links) stops the walk.
/// Hidden files (names starting with ".") are not listed; nothing reads them.
/// </summary>
internal sealed class ContentWalk
{
    private readonly string bounds;
    private readonly HashSet<string> walked = new(StringComparer.Ordinal);
    private readonly List<(string Relative, string Path)> files = [];

    private ContentWalk(string bounds) => this.bounds = bounds;

    /// <summary>The files below <paramref name="folder"/>, in no particular order; links may lead anywhere inside <paramref name="bounds"/>.</summary>
    public static List<(string Relative, string Path)> Files(string folder, string bounds)
    {
        var walk = new ContentWalk(RealPath.Of(bounds));
        walk.Folder(folder, walk.Followed(folder, folder), string.Empty);
        return walk.files;
    }

    private void Folder(string path, string real, string relative)
    {
        if (!walked.Add(real))
        {
            throw new PackageFormatException($"'{relative}' leads to the folder '{real}' a second time: links form a loop or reach one folder twice");
        }

        foreach (var entry in new DirectoryInfo(path).EnumerateFileSystemInfos())
        {
            var name = relative.Length == 0 ? entry.Name : relative + "/" + entry.Name;

            // "\" is an ordinary character in a name here, but a separator in asset names and on other
            // systems: "x\..\..\key" would read as a path out of the folder.
            if (entry.Name.Contains('\\') || entry.Name == "..")
            {
                throw new PackageFormatException($"'{name}' is refused: a name holding \"\\\" or \"..\" would read as a path");
            }

            if (entry is FileInfo && entry.Name.StartsWith('.'))
            {
                continue;
            }

            var target = entry.LinkTarget is null ? Path.Join(real, entry.Name) : Followed(entry.FullName, name);
            if (Directory.Exists(target))
            {
                Folder(entry.FullName, target, name);
            }
            else
            {
                files.Add((name, entry.FullName));
            }
        }
    }

    private string Followed(string path, string name)
    {
        string real;
        try
        {
            real = RealPath.Of(path);
        }
        catch (IOException e)
        {
            throw new PackageFormatException($"'{name}' cannot be followed: {e.Message}", e);
        }

        if (!RealPath.IsWithin(bounds, real))
        {
            throw new PackageFormatException($"'{name}' leads to '{real}', outside the content folder '{bounds}'");
        }

        return Path.Exists(real) ? real : throw new PackageFormatException($"'{name}' leads to '{real}', which does not exist");
    }
}
