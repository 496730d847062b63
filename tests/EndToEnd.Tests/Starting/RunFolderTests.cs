/*
 * Takes run folders below a temporary work folder and checks what survives from one take to the
 * next. A folder is held until it is disposed: taking again after that gives the same one back,
 * while taking during it gives another.
 */
using GameStart;

namespace EndToEnd.Tests.Starting;

/// <summary>
/// A start's run folder on a work folder of the test's own: emptied when taken, while the Player's data
/// folder beside it (the game's settings, its package cache) is kept between runs unless --fresh asks otherwise.
/// </summary>
public sealed class RunFolderTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("run-folder-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_run_folder_is_emptied_and_the_data_folder_kept_unless_a_fresh_one_is_asked_for(bool freshData, bool settingsKept)
    {
        string settings;
        string built;
        // Disposed before the second take; if it were still held, the second would get folders of
        // its own and the test would compare unrelated ones.
        using (var first = RunFolder.Take(work))
        {
            Assert.False(IsBelow(first.Data, first.Folder), $"the data folder {first.Data} lies in the run folder {first.Folder}, which every run empties");
            settings = Write(first.Data, "prefs.dat");
            built = Write(first.Folder, "release-1/manifest.txt");
        }

        using var second = RunFolder.Take(work, freshData);

        // Shows that the second take got the same folder, without which the missing build file
        // would prove nothing.
        Assert.Equal(Path.GetDirectoryName(built), Path.Combine(second.Folder, "release-1"));
        Assert.False(File.Exists(built), "the run folder kept the last run's build");
        Assert.Equal(settingsKept, File.Exists(settings));
    }

    [Fact]
    public void Runs_side_by_side_hold_data_folders_of_their_own()
    {
        using var first = RunFolder.Take(work);
        using var second = RunFolder.Take(work);

        Assert.NotEqual(first.Data, second.Data);
        Assert.NotEqual(first.Folder, second.Folder);
    }

    /// <summary>
    /// The separator added to the folder keeps a sibling from matching: /w/run-data is not below
    /// /w/run. A folder is not below itself either.
    /// </summary>
    private static bool IsBelow(string path, string folder) =>
        Path.GetFullPath(path).StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string Write(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "kept?");
        return path;
    }
}
