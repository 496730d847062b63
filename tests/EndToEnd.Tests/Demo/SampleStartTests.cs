using System.Text.RegularExpressions;
using Engine.Storage;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The one-command start, headless: it builds the sample's two releases, the Player downloads the
/// newer one from the local update server, activates the logic module, reaches the sample's main
/// scene and chats with the local game server over the transport the settings name. Two starts run
/// side by side, as two terminals would run them: each on its own servers, folder and data.
/// </summary>
[Collection(SampleCollection.Name)]
public sealed partial class SampleStartTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("sample-data-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task Two_starts_side_by_side_each_update_activate_and_chat_over_the_chosen_transport()
    {
        var tcp = Task.Run(() => Start("Tcp"));
        var kcp = Task.Run(() => Start("Kcp"));
        var runs = await Task.WhenAll(tcp, kcp);

        var chats = new[] { Chats(runs[0], "Tcp", "TCP"), Chats(runs[1], "Kcp", "KCP") };
        Assert.NotEqual(chats[0], chats[1]);
        Assert.NotEqual(Folder(runs[0]), Folder(runs[1]));
    }

    private PlayRun Start(string transport)
    {
        // The sample keeps its settings in the protected preference store of the Player's data folder.
        var data = Path.Combine(root, transport);
        Directory.CreateDirectory(data);
        new ProtectedPreferenceStore(Path.Combine(data, ProtectedPreferenceStore.DefaultFileName), Path.Combine(data, ProtectedPreferenceStore.DefaultKeyFileName))
            .SetString("demo.transport", transport);
        return PlayRun.Start(["--headless", "--quit-after", "5", "--data", data]);
    }

    /// <summary>Checks one run from the update to its end; returns the game server it chatted with.</summary>
    private static string Chats(PlayRun run, string transport, string shown)
    {
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Load From Remote", run.Lines);
        Assert.Contains(run.Lines, line => line.Contains("/download/dev/", StringComparison.Ordinal) && line.Contains("/Android/AssetBundles/map_p -> 200", StringComparison.Ordinal));
        Assert.Contains("load Assembly", run.Lines);
        var ready = Assert.Single(run.Lines, line => line.StartsWith("Demo: the main scene is ready (release 2,", StringComparison.Ordinal));
        var hero = Regex.Match(ready, @"hero (?<name>\S+), (?<transport>\w+)\)$");
        Assert.Equal(transport, hero.Groups["transport"].Value);
        var online = run.Lines.FirstOrDefault(line => line.StartsWith($"Demo: chat {transport} 127.0.0.1:", StringComparison.Ordinal) && line.EndsWith(" Online", StringComparison.Ordinal));
        Assert.True(online is not null, run.Output);
        Assert.Contains($"Demo: chat line {hero.Groups["name"].Value}: 大家好！ (via {shown})", run.Lines);
        Assert.Contains("Toast: Updated to release 2: a new map.", run.Lines);
        Assert.Contains("Play: the Player ended (0)", run.Lines);
        Assert.Contains("game server stopped", run.Lines);
        return online!.Split(' ')[3];
    }

    private static string Folder(PlayRun run)
    {
        var building = BuildingIn().Match(run.Output);
        Assert.True(building.Success, run.Output);
        return building.Groups["folder"].Value;
    }

    [GeneratedRegex(@"^Play: building the sample's releases 1 and 2 in (?<folder>\S+)$", RegexOptions.Multiline)]
    private static partial Regex BuildingIn();
}
