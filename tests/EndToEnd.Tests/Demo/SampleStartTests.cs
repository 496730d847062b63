using System.Text.RegularExpressions;
using Engine.Storage;

namespace EndToEnd.Tests.Demo;

/// <summary>
/// The one-command start, headless: it builds the sample's two releases, the Player downloads the
/// newer one from the local update server, activates the logic module, reaches the sample's main
/// scene and chats with the local game server over the transport the settings name.
/// </summary>
[Collection(SampleCollection.Name)]
public sealed class SampleStartTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("sample-data-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Theory]
    [InlineData("Tcp", "TCP")]
    [InlineData("Kcp", "KCP")]
    public void The_start_updates_activates_and_chats_over_the_chosen_transport(string transport, string shown)
    {
        // The sample keeps its settings in the protected preference store of the Player's data folder.
        new ProtectedPreferenceStore(Path.Combine(data, ProtectedPreferenceStore.DefaultFileName), Path.Combine(data, ProtectedPreferenceStore.DefaultKeyFileName))
            .SetString("demo.transport", transport);

        var run = PlayRun.Start(["--headless", "--quit-after", "5", "--data", data]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Load From Remote", run.Lines);
        Assert.Contains(run.Lines, line => line.Contains("/download/dev/", StringComparison.Ordinal) && line.Contains("/Android/AssetBundles/map_p -> 200", StringComparison.Ordinal));
        Assert.Contains("load Assembly", run.Lines);
        var ready = Assert.Single(run.Lines, line => line.StartsWith("Demo: the main scene is ready (release 2,", StringComparison.Ordinal));
        var hero = Regex.Match(ready, @"hero (?<name>\S+), (?<transport>\w+)\)$");
        Assert.Equal(transport, hero.Groups["transport"].Value);
        Assert.Contains(run.Lines, line => line.StartsWith($"Demo: chat {transport} 127.0.0.1:", StringComparison.Ordinal) && line.EndsWith(" Online", StringComparison.Ordinal));
        Assert.Contains($"Demo: chat line {hero.Groups["name"].Value}: 大家好！ (via {shown})", run.Lines);
        Assert.Contains("Toast: Updated to release 2: a new map.", run.Lines);
        Assert.Contains("Play: the Player ended (0)", run.Lines);
        Assert.Contains("game server stopped", run.Lines);
    }
}
