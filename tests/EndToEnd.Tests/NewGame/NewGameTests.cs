using EndToEnd.Tests.Demo;
using EndToEnd.Tests.Support;
using Testing.Display;
using Testing.Processes;

namespace EndToEnd.Tests.NewGame;

/// <summary>
/// What a new team does, in an empty folder outside the repository with only the packages `dotnet pack`
/// made as its feed: install the template, make a game, run it to its main scene, change its module and run
/// again, and see the Player take only scripts_p; the window shows the game's text.
/// </summary>
[Collection(NewGameCollection.Name)]
public sealed class NewGameTests(VirtualScreen screen) : IClassFixture<VirtualScreen>, IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);
    private static readonly (byte, byte, byte) Backdrop = (0x1B, 0x2A, 0x3A);

    private readonly string root = Directory.CreateTempSubdirectory("new-game-").FullName;

    private string Game => Path.Combine(root, "MyGame");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task A_game_made_from_the_template_runs_and_its_next_release_brings_only_its_module()
    {
        await MakeGameAsync();

        var first = await RunAsync(Game, "run", "--project", "Start", "--", "--headless", "--quit-after", "1", "--data", Path.Combine(root, "data"));
        Assert.True(first.Code == 0, first.Output + first.Errors);
        Assert.Contains("MyGame: Hello from MyGame", first.Output, StringComparison.Ordinal);
        Assert.Contains("MyGame: the main scene is ready", first.Output, StringComparison.Ordinal);

        var logic = Path.Combine(Game, "Logic", "GameRoot.cs");
        File.WriteAllText(logic, File.ReadAllText(logic).Replace("Hello from MyGame", "Hello again from MyGame", StringComparison.Ordinal));
        var second = await RunAsync(Game, "run", "--project", "Start", "--", "--headless", "--quit-after", "1", "--data", Path.Combine(root, "data"));

        Assert.True(second.Code == 0, second.Output + second.Errors);
        Assert.Contains("Play: release 2 is new", second.Output, StringComparison.Ordinal);
        Assert.Contains("Load From Remote", second.Output, StringComparison.Ordinal);
        Assert.Contains("MyGame: Hello again from MyGame", second.Output, StringComparison.Ordinal);
        var fetched = second.Output.Split('\n').Where(line => line.Contains("/AssetBundles/", StringComparison.Ordinal)).ToArray();
        Assert.True(fetched.Length == 1 && fetched[0].Contains("/AssetBundles/scripts_p -> 200", StringComparison.Ordinal), string.Join('\n', fetched));

        // The start builds its Player into a folder of its own: a Player the team builds itself is never written over.
        Assert.False(Directory.Exists(Path.Combine(Game, "Player", "bin")), "the start built into the Player project's own output");

        // The game's own Player publishes as a folder that runs as it is (for Linux x64, where the tests run).
        var published = Path.Combine(root, "published");
        var publish = await RunAsync(Game, "publish", "Player", "-c", "Release", "-r", "linux-x64", "-o", published);
        Assert.True(publish.Code == 0, publish.Output + publish.Errors);
        Assert.True(File.Exists(Path.Combine(published, "MyGame")) && File.Exists(Path.Combine(published, "libSDL2-2.0.so.0")), string.Join('\n', Directory.GetFiles(published).Select(Path.GetFileName)));
        var alone = await DotnetRun.ToEndAsync(new System.Diagnostics.ProcessStartInfo(Path.Combine(published, "MyGame"), ["--headless", "--fail-after", "1", "--data", Path.Combine(root, "published-data")]) { RedirectStandardOutput = true, RedirectStandardError = true }, Limit, "the published Player");
        Assert.True(alone.Code == 3, alone.Output + alone.Errors);

        // The release tool comes with the game as a local tool.
        var restored = await RunAsync(Game, "tool", "restore");
        Assert.True(restored.Code == 0, restored.Output + restored.Errors);
        var help = await RunAsync(Game, "game-release", "--help");
        Assert.True(help.Code == 0 && help.Output.Contains("build <content-folder> <release-folder>", StringComparison.Ordinal), help.Output + help.Errors);
    }

    [SkippableFact]
    public async Task The_window_of_a_new_game_shows_its_text_and_answers_the_space_key_and_a_click_on_its_button()
    {
        Skip.If(screen.Display is null, screen.Reason);
        Skip.If(WindowPointer.Unavailable is not null, WindowPointer.Unavailable);
        await MakeGameAsync();
        var start = DotnetRun.Command(["run", "--project", "Start", "--", "--quit-after", "60", "--data", Path.Combine(root, "data")], Game, Environment(("DISPLAY", screen.Display)));
        using var game = PlaySession.Of(start);
        game.WaitForLine("MyGame: the main scene is ready", Limit);
        var greeted = screen.WaitFor(image => image.IsNear(40, 40, Backdrop, 6) && LightText(image) > 0.02, TimeSpan.FromSeconds(30), "the game's greeting on its backdrop");
        Assert.InRange(LightText(greeted), 0.02, 0.6);

        var window = WindowPointer.Find(screen.Display!, "MyGame", TimeSpan.FromSeconds(30));
        window.Type("space");
        game.WaitForLine("MyGame: Space pressed 1 times", TimeSpan.FromSeconds(30));
        window.PressFor(VirtualScreen.Width / 2, (VirtualScreen.Height / 2) + 140, TimeSpan.FromMilliseconds(80));
        game.WaitForLine("MyGame: Clicked!", TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task A_saved_change_to_a_new_game_s_logic_reloads_in_the_running_game_on_its_own_content()
    {
        await MakeGameAsync();
        var start = DotnetRun.Command(["run", "--project", "Start", "--", "--watch", "--headless", "--quit-after", "120"], Game, Environment());
        using var game = PlaySession.Of(start);
        game.WaitForLine("MyGame: the main scene is ready", Limit);

        var logic = Path.Combine(Game, "Logic", "GameRoot.cs");
        File.WriteAllText(logic, File.ReadAllText(logic).Replace("Hello from MyGame", "Hello, watched", StringComparison.Ordinal));

        game.WaitForLine("Dev reload: the new logic module runs", Limit);
        game.WaitForLine("MyGame: Hello, watched", TimeSpan.FromSeconds(30));
        Assert.Contains(game.Lines, line => line.StartsWith("Play: release 2 is served", StringComparison.Ordinal) && line.EndsWith("changed: scripts_p", StringComparison.Ordinal));
    }

    // The greeting across the middle: light text on the dark backdrop.
    private static double LightText(ScreenImage image) =>
        image.Share((VirtualScreen.Width / 2) - 300, (VirtualScreen.Height / 2) - 30, 600, 60, c => c.R > 180 && c.G > 180 && c.B > 180, step: 2);

    /// <summary>Packs the client into a feed of the test's own, installs its template and makes a game, as the template's readme says.</summary>
    private async Task MakeGameAsync()
    {
        var feed = Path.Combine(root, "feed");
        var pack = await RunAsync(root, "pack", Path.Combine(BuildFacts.RepositoryRoot, "Client.sln"), "--no-build", "-c", "Release", "-o", feed);
        Assert.True(pack.Code == 0, pack.Output + pack.Errors);
        File.WriteAllText(Path.Combine(root, "nuget.config"), FeedConfig(feed));

        var template = Directory.GetFiles(feed, "GameClient.Templates.*.nupkg").Single();
        var install = await RunAsync(root, "new", "install", template);
        Assert.True(install.Code == 0, install.Output + install.Errors);
        var made = await RunAsync(root, "new", "gameclient", "-n", "MyGame");
        Assert.True(made.Code == 0, made.Output + made.Errors);
    }

    /// <summary>The dotnet command as a team types it, with a template cache and a package folder of the test's own.</summary>
    private Task<(int Code, string Output, string Errors)> RunAsync(string folder, params string[] arguments) =>
        DotnetRun.ToEndAsync(DotnetRun.Command(arguments, folder, Environment()), Limit, "dotnet " + string.Join(' ', arguments));

    private Dictionary<string, string?> Environment((string Name, string? Value)? extra = null)
    {
        var environment = new Dictionary<string, string?>
        {
            ["DOTNET_CLI_HOME"] = Path.Combine(root, "home"),
            ["NUGET_PACKAGES"] = Path.Combine(root, "packages"),
            ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
            ["DOTNET_NOLOGO"] = "1",
        };
        if (extra is { } variable)
        {
            environment[variable.Name] = variable.Value;
        }

        return environment;
    }

    /// <summary>
    /// The client's packages from the feed only; everything they stand on from the packages this machine has
    /// restored already, so the test needs no network.
    /// </summary>
    private static string FeedConfig(string feed)
    {
        var restored = System.Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } set
            ? set
            : Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        return $"""
            <?xml version="1.0" encoding="utf-8"?>
            <configuration>
              <packageSources>
                <clear />
                <add key="gameclient" value="{feed}" />
                <add key="restored" value="{restored}" />
              </packageSources>
              <packageSourceMapping>
                <packageSource key="gameclient"><package pattern="GameClient.*" /></packageSource>
                <packageSource key="restored"><package pattern="*" /></packageSource>
              </packageSourceMapping>
            </configuration>
            """;
    }
}
