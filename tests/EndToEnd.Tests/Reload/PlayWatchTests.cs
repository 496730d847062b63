using EndToEnd.Tests.Demo;

namespace EndToEnd.Tests.Reload;

/// <summary>
/// The edit, save, see loop as a developer runs it: Play --watch on a logic project of their own (a copy
/// of the sample's), the Player headless; a saved change shows in the running game, a broken one is
/// reported with file and line while the game goes on.
/// </summary>
[Collection(SampleCollection.Name)]
public sealed class PlayWatchTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);

    private readonly string root = Directory.CreateTempSubdirectory("play-watch-").FullName;

#if DEBUG
    [Fact]
    public void A_saved_change_runs_in_the_game_as_the_next_release_and_a_broken_one_is_reported_with_file_and_line()
    {
        var logic = SampleLogicCopy.Write(SampleBuild.Repository, Path.Combine(root, "logic"));
        var game = Path.Combine(Path.GetDirectoryName(logic)!, "DemoGame.cs");
        using var play = PlaySession.Start(
            ["--watch", "--logic", logic, "--headless", "--data", Path.Combine(root, "data")],
            new Dictionary<string, string> { ["MSBUILDDISABLENODEREUSE"] = "1" });
        play.WaitForLine("Play: watching", TimeSpan.FromMinutes(3));
        play.WaitForLine(SampleScene.Ready, TimeSpan.FromMinutes(2));
        var before = play.Lines.Count;

        File.WriteAllText(game, File.ReadAllText(game).Replace("\"Demo: the main scene is ready\"", "\"Demo: the main scene is ready again\"", StringComparison.Ordinal));
        play.WaitForLine("Dev reload: the new logic module runs", Bound);
        play.WaitForLine("Demo: the main scene is ready again", Bound);

        var reload = play.Lines.Skip(before).ToArray();
        Assert.Contains(reload, line => line.StartsWith("Play: release 3 is served (build ", StringComparison.Ordinal) && line.EndsWith("changed: scripts_p", StringComparison.Ordinal));
        Assert.Contains(reload, line => line.StartsWith("Dev reload: the new logic module runs (unload ", StringComparison.Ordinal));
        var fetched = reload.Where(line => line.Contains(" GET ", StringComparison.Ordinal) && line.Contains("/AssetBundles/", StringComparison.Ordinal)).ToArray();
        Assert.True(fetched.Length == 1 && fetched[0].Contains("/AssetBundles/scripts_p -> 200", StringComparison.Ordinal), string.Join('\n', fetched));

        var broken = play.Lines.Count;
        File.WriteAllText(game, File.ReadAllText(game).Replace("\"Demo: the main scene is ready again\";", "\"Demo: the main scene is ready again\" +;", StringComparison.Ordinal));
        play.WaitForLine("error CS", Bound);

        var report = play.Lines.Skip(broken).ToArray();
        Assert.Contains(report, line => line.StartsWith("Play: the logic module does not build; the running game keeps its module.", StringComparison.Ordinal));
        Assert.Contains(report, line => line.Contains($"{game}(", StringComparison.Ordinal) && line.Contains("): error CS", StringComparison.Ordinal));
        Assert.DoesNotContain(play.Lines, line => line.StartsWith("Play: release 4", StringComparison.Ordinal) || line.StartsWith("Play: the Player ended", StringComparison.Ordinal));
    }
#else
    [Fact]
    public void A_release_build_of_play_refuses_to_watch_in_one_line_before_it_builds_anything()
    {
        using var play = PlaySession.Start(["--watch", "--headless", "--data", Path.Combine(root, "data")]);

        Assert.True(play.WaitForExit(TimeSpan.FromMinutes(1)), play.Tail());
        Assert.Equal(2, play.ExitCode);
        Assert.Equal("Play: --watch needs a Debug build: only a Debug build of the Player reloads its logic module (dotnet run --project src/Play -- --watch)", play.Lines[0]);
    }
#endif

    public void Dispose() => Directory.Delete(root, recursive: true);
}
