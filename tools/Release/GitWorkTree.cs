namespace Tools.Release;

/// <summary>Whether a folder lies in a git work tree: it or a folder above it holds ".git" (a folder, or the file a linked work tree has).</summary>
internal static class GitWorkTree
{
    /// <summary>The top of the work tree holding <paramref name="folder"/> (which need not exist yet), or null when there is none.</summary>
    public static string? Containing(string folder)
    {
        for (var current = Path.GetFullPath(folder); current is not null; current = Path.GetDirectoryName(current))
        {
            var marker = Path.Combine(current, ".git");
            if (Directory.Exists(marker) || File.Exists(marker))
            {
                return current;
            }
        }

        return null;
    }
}
