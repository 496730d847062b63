namespace GameStart;

/// <summary>Copying release folders about.</summary>
internal static class ReleaseFiles
{
    /// <summary>Copies every file below <paramref name="from"/> to the same place below <paramref name="to"/>, replacing what is there.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
