namespace Engine.Storage;

/// <summary>
/// The path a file-system entry really has, with every symbolic link along the way followed and each ".."
/// taken after the link before it, as the system takes it. Whether a path stays inside a folder can only be
/// told from this form: <see cref="Path.GetFullPath(string)"/> drops "link/.." as text, but when "link"
/// leads elsewhere the system goes up from there.
/// </summary>
public static class RealPath
{
    // The system gives up on a path after this many links (Linux's limit); a loop of links would never end.
    private const int MostLinks = 40;

    /// <summary>
    /// The real full path of <paramref name="path"/> (relative paths start at the current directory); a part
    /// that does not exist is kept as written. A loop of links is an <see cref="IOException"/>.
    /// </summary>
    public static string Of(string path)
    {
        var full = Path.IsPathFullyQualified(path) ? path : Path.Join(Directory.GetCurrentDirectory(), path);
        var resolved = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        PushSegments(pending, full[resolved.Length..]);
        var links = 0;
        while (pending.TryPop(out var segment))
        {
            if (segment == "..")
            {
                resolved = Path.GetDirectoryName(resolved) ?? resolved;
                continue;
            }

            var next = Path.Join(resolved, segment);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                resolved = next;
                continue;
            }

            if (++links > MostLinks)
            {
                throw new IOException($"'{path}' leads through more than {MostLinks} links: they form a loop");
            }

            // The target replaces the link's segment: read from the link's folder, or from its own root.
            PushSegments(pending, target);
            if (Path.IsPathRooted(target))
            {
                resolved = Path.GetPathRoot(target)!;
            }
        }

        return resolved;
    }

    /// <summary>Whether the real path <paramref name="path"/> is the real folder <paramref name="folder"/> or lies below it.</summary>
    public static bool IsWithin(string folder, string path)
    {
        var prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path == folder || path.StartsWith(prefix, StringComparison.Ordinal);
    }

    // Pushed last segment first, so the first comes off first.
    private static void PushSegments(Stack<string> pending, string path)
    {
        var segments = path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (var i = segments.Length - 1; i >= 0; i--)
        {
            if (segments[i] != ".")
            {
                pending.Push(segments[i]);
            }
        }
    }
}
