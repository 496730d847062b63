/*
 * Runs a private copy of the built player headless through an update and checks its exit code and
 * log lines. Each test gets its own LauncherWorld, which supplies the key, the content, the update
 * server and the data folder. The copy must be made before the release is shipped into it, and the
 * release published before the player starts.
 */
using EndToEnd.Tests.Support;
using Testing.Launcher;

namespace EndToEnd.Tests;

/// <summary>The built executable, started the way a developer starts it, against a release signed with the development key.</summary>
[Collection(LauncherState.Name)]
public sealed class PlayerProcessTests : IAsyncLifetime
{
    private LauncherWorld world = null!;

    public async Task InitializeAsync() => world = await LauncherWorld.CreateAsync(File.Exists(BuildFacts.DevModuleKey) ? BuildFacts.DevModuleKey : null);

    public async Task DisposeAsync() => await world.DisposeAsync();

    [SkippableFact]
    public async Task The_headless_player_goes_from_the_launcher_to_the_main_scene_and_quits_after_it_loaded()
    {
        // A player built with a release key cannot be given a development release.
        Skip.IfNot(Normalise(Player.BuiltInModuleKey.ReadFrom(typeof(Player.BuiltInModuleKey).Assembly)) == Normalise(world.TrustedKey), "the player was built with a key other than the development key");
        // The copy sits under the world's root, so shipping a release into its StreamingAssets
        // leaves the build output untouched.
        var player = Path.Combine(world.Root, "player");
        CopyPlayer(player);
        var content = world.Content();
        world.Ship(content, 1, into: Path.Combine(player, "StreamingAssets"));
        // The server offers 2 while the copy ships 1, so the run has an update to fetch and must
        // report loading from remote.
        world.Publish(content, 2);

        var (code, output, errors) = await BuiltPlayer.RunAsync(["--headless", "--quit-after", "0", "--data", world.Data, "--update-base", world.UpdateBase], Path.Combine(player, "Player.dll"));

        Assert.True(code == 0, output + errors);
        var lines = BuiltPlayer.Lines(output);
        Assert.Equal(["Load From Remote"], lines.Where(l => l.StartsWith("Load From", StringComparison.Ordinal)));
        // Lines ending in InvalidImage are left out, so eight good images and one invalid one
        // count as 8 and fail.
        Assert.Equal(9, lines.Count(l => l.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal) && !l.EndsWith("InvalidImage", StringComparison.Ordinal)));
        Assert.Contains(SampleLogic.Started, lines);
        Assert.Equal("Quitting 0 s after the main scene loaded", lines.Where(l => l.Length > 0).Last());
    }

    /// <summary>
    /// Line endings must not make equal keys differ: "A\r\nB\r\n" and "A\nB" both become "A\nB".
    /// </summary>
    private static string Normalise(string pem) => pem.Replace("\r", string.Empty, StringComparison.Ordinal).Trim();

    private static void CopyPlayer(string to)
    {
        var from = BuildFacts.PlayerOutput;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("StreamingAssets", StringComparison.Ordinal))
            {
                // The test ships its own release there, so the build's must not mix with it.
                continue;
            }

            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy throws if the target exists, so the destination must start without these files.
            File.Copy(file, target);
        }
    }
}
