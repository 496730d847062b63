using System.Reflection;
using System.Text.Json;
using Testing.Files;
using Testing.Processes;

namespace Update.Tests.Static;

/// <summary>
/// The Player's build settles its settings: a property given to the build beats the settings file,
/// which beats the built-in default; a bad file or property stops the build with one line saying where.
/// </summary>
public sealed class GameSettingsBuildTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static readonly string[] Settled = ["PlayerTitle", "Version", "DataFolderName", "UpdateBase", "GameServerHost", "GameServerPort", "ModulePublicKey"];

    private readonly ScratchFolder scratch = new();

    public GameSettingsBuildTests()
    {
        scratch.Write("game/keys/game.pub", "a key");
        scratch.Write("other.pub", "another key");
        scratch.Write("game/game.settings.json", """
            {
              "title": "Sample Quest",
              "version": "2.3.0",
              "dataFolder": "SampleQuest",
              "updateHosts": ["updates.example.test", "10.0.0.2:8080"],
              "releaseFolder": "season1",
              "gameServer": { "host": "game.example.test", "port": 7500 },
              "publicKey": "keys/game.pub"
            }
            """);
    }

    private static string PlayerProject =>
        typeof(GameSettingsBuildTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PlayerProject").Value!;

    private static string DevKey => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(PlayerProject)!, "..", "..", "artifacts", "devkeys", "module.pub"));

    public void Dispose() => scratch.Dispose();

    [Theory]
    // The file read against the folder the command runs in, its key against the file's own folder.
    [InlineData(new[] { "-p:GameSettings=game/game.settings.json" }, "Sample Quest|2.3.0|SampleQuest|updates.example.test,10.0.0.2:8080/download/season1/|game.example.test|7500|{scratch}/game/keys/game.pub")]
    // Every property given to the build beats the file.
    [InlineData(
        new[] { "-p:GameSettings=game/game.settings.json", "-p:PlayerTitle=Other Quest", "-p:Version=3.0", "-p:DataFolderName=OtherQuest", "-p:UpdateBase=cdn.example.test/download/season2/", "-p:GameServerHost=127.0.0.1", "-p:GameServerPort=9000", "-p:ModulePublicKey={scratch}/other.pub" },
        "Other Quest|3.0|OtherQuest|cdn.example.test/download/season2/|127.0.0.1|9000|{scratch}/other.pub")]
    // Without a file: the properties given, the built-in defaults for the rest, and the development key.
    [InlineData(new[] { "-p:GameServerHost=localhost" }, "游戏|1.0.0|Player|127.0.0.1:8080/download/dev/|localhost|7401|{devkey}")]
    public async Task A_property_given_to_the_build_beats_the_file_and_the_file_beats_the_default(string[] properties, string expected)
    {
        var (code, output) = await CheckAsync(properties, [.. Settled.Select(name => "-getProperty:" + name)]);

        Assert.True(code == 0, output);
        var settled = JsonDocument.Parse(output).RootElement.GetProperty("Properties");
        Assert.Equal(Expand(expected).Split('|'), Settled.Select(name => settled.GetProperty(name).GetString()));
    }

    [Theory]
    [InlineData(new[] { "-p:GameSettings=game/missing.json" }, "{scratch}/game/missing.json: there is no such settings file")]
    [InlineData(new[] { "-p:GameSettings=bad.json" }, "{scratch}/bad.json: gameServer.port: '70000' is not a port: the port must be a number from 1 to 65535")]
    [InlineData(new[] { "-p:GameSettings=game/game.settings.json", "-p:GameServerPort=0" }, "GameServerPort: '0' is not a port: the port must be a number from 1 to 65535")]
    [InlineData(new[] { "-p:Version=1.0-" }, "Version: '1.0-' is not a version")]
    public async Task A_bad_file_or_property_stops_the_build_with_one_line_naming_it(string[] properties, string error)
    {
        scratch.Write("bad.json", """{ "gameServer": { "host": "game.example.test", "port": 70000 } }""");

        var (code, output) = await CheckAsync(properties, []);

        Assert.NotEqual(0, code);
        var errors = output.Split('\n').Where(line => line.Contains(": error ", StringComparison.Ordinal)).Distinct().ToArray();
        Assert.Single(errors);
        Assert.Contains(": error : " + Expand(error), errors[0], StringComparison.Ordinal);
    }

    private string Expand(string text) => text.Replace("{scratch}", scratch.Path, StringComparison.Ordinal).Replace("{devkey}", DevKey, StringComparison.Ordinal);

    // Only the settings are read and checked: no restore, no compile of the Player. The command runs in
    // the scratch folder, so that a relative settings file is read against it.
    private async Task<(int Code, string Output)> CheckAsync(string[] properties, string[] queries)
    {
        var check = DotnetRun.Command(["msbuild", PlayerProject, "-t:CheckGameSettings", "-nologo", "-nodeReuse:false", .. properties.Select(Expand), .. queries], scratch.Path);
        var (code, output, errors) = await DotnetRun.ToEndAsync(check, Limit, "the Player's settings check");
        return (code, output + errors);
    }
}
