/*
 * Checks how GameSettings.Read turns a JSON settings file into typed values or into a single line
 * that refuses it. Tests that need a file write it into a scratch folder, then go through one of
 * two helpers: Read insists on settings and no problem, Refused on a problem and no settings, so a
 * result holding both or neither fails either way. The defaults test reads no file, and the last
 * two theories call VersionProblem and DataFolderProblem directly, where null means the value is
 * taken.
 */
using System.Text;
using Testing.Files;

namespace Update.Tests.Static;

/// <summary>The game's settings file as the Player's build and the release tool read it: every member, its default, and one line for each bad value.</summary>
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every case, theory rows included, and disposes
    /// it afterwards. That is why the tests can all reuse the name game.settings.json.
    /// </summary>
    private readonly ScratchFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    [Fact]
    public void Every_member_is_read_and_the_public_key_is_read_against_the_files_own_folder()
    {
        // The key lies beside the game folder, not inside it, so "../keys/game.pub" leads to it
        // only when resolved from the folder of the settings file: game/ plus ../keys/game.pub
        // gives keys/game.pub. It has to exist on disk, because a key path without a file is
        // refused.
        var key = scratch.Write("keys/game.pub", "a key");
        var file = scratch.Write("game/game.settings.json", """
            {
              "title": "Sample Quest",
              "version": "2.3.0",
              "dataFolder": "Sample Quest",
              "updateHosts": ["updates.example.test", "10.0.0.2:8080"],
              "releaseFolder": "season1",
              "gameServer": { "host": "game.example.test", "port": 7500 },
              "publicKey": "../keys/game.pub"
            }
            """);

        var settings = Read(file);

        // UpdateBase joins the hosts with commas and adds "/download/", the release folder and "/"
        // once, after the last host, not after each. PublicKey must equal the path that Write
        // returned, not the relative text in the JSON.
        Assert.Equal(
            ("Sample Quest", "2.3.0", "Sample Quest", "updates.example.test,10.0.0.2:8080/download/season1/", key),
            (settings.Title, settings.Version, settings.DataFolder, settings.UpdateBase, settings.PublicKey));
        // The order is part of the check: hosts are tried in the order listed, as the refusal of
        // an empty list also says.
        Assert.Equal(["updates.example.test", "10.0.0.2:8080"], settings.UpdateHosts);
        Assert.Equal(("game.example.test", 7500, "season1"), (settings.GameServerHost, settings.GameServerPort, settings.ReleaseFolder));
    }

    [Theory]
    [InlineData("{}", "游戏", "1.0.0", "Player", "127.0.0.1:8080/download/dev/", "127.0.0.1:7401")]
    [InlineData("""{ "releaseFolder": "season1" }""", "游戏", "1.0.0", "Player", "127.0.0.1:8080/download/season1/", "127.0.0.1:7401")]
    [InlineData("""{ "updateHosts": ["localhost"] }""", "游戏", "1.0.0", "Player", "localhost/download/dev/", "127.0.0.1:7401")]
    [InlineData("""{ "gameServer": { "port": 9000 } }""", "游戏", "1.0.0", "Player", "127.0.0.1:8080/download/dev/", "127.0.0.1:9000")]
    [InlineData("""{ "gameServer": { "host": "localhost" } }""", "游戏", "1.0.0", "Player", "127.0.0.1:8080/download/dev/", "localhost:7401")]
    [InlineData("""{ "title": "游戏二", "version": "1.2", "dataFolder": "游戏二" }""", "游戏二", "1.2", "游戏二", "127.0.0.1:8080/download/dev/", "127.0.0.1:7401")]
    public void A_member_left_out_takes_the_built_in_default(string json, string title, string version, string dataFolder, string updateBase, string gameServer)
    {
        var settings = Read(scratch.Write("game.settings.json", json));

        Assert.Equal((title, version, dataFolder, updateBase, gameServer), (settings.Title, settings.Version, settings.DataFolder, settings.UpdateBase, GameServerOf(settings)));
        // No row names a key and there is no built-in one, so leaving it out must show as null,
        // not as an empty path.
        Assert.Null(settings.PublicKey);
    }

    [Fact]
    public void The_defaults_are_what_a_build_without_settings_has_always_had()
    {
        // These are the same five values as in the "{}" row above, so a changed default has to be
        // changed in both tests; together they hold an empty settings object equal to Defaults.
        var defaults = GameSettings.Defaults;

        Assert.Equal(("游戏", "1.0.0", "Player", "127.0.0.1:8080/download/dev/", "127.0.0.1:7401"), (defaults.Title, defaults.Version, defaults.DataFolder, defaults.UpdateBase, GameServerOf(defaults)));
        Assert.Null(defaults.PublicKey);
    }

    [Fact]
    public void A_file_written_with_a_byte_order_mark_is_read()
    {
        // GetBytes adds no byte order mark, so the preamble (EF BB BF) is put in front by hand. A
        // reader that did not skip it would meet an unexpected character before the '{'.
        var file = scratch.Write("game.settings.json", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("""{ "title": "游戏" }""")]);

        Assert.Equal("游戏", Read(file).Title);
    }

    [Theory]
    [InlineData("updates.example.test")]
    [InlineData("updates.example.test:8443")]
    [InlineData("cdn-2.example.test")]
    [InlineData("10.0.0.2")]
    [InlineData("[::1]:8080")]
    public void An_update_host_is_a_name_or_an_address_with_an_optional_port(string host)
    {
        // With $$ the doubled braces mark the inserted host, and the single ones remain literal
        // JSON.
        var settings = Read(scratch.Write("game.settings.json", $$"""{ "updateHosts": ["{{host}}"] }"""));

        // The host must come out exactly as written, port included. An IPv6 address keeps its
        // brackets, which separate its own colons from the one before the port.
        Assert.Equal(host + "/download/dev/", settings.UpdateBase);
    }

    /// <summary>
    /// Each reason is only the start of the expected text, so a row may stop early, as "an escape"
    /// does. Lines and columns count from 1, and columns count characters, not UTF-8 bytes: in the
    /// trailing comma row the two Chinese characters take columns 13 and 14, which puts '}' at 18.
    /// For 07401 the number ends after the leading 0, so the complaint is about the 7 at column 28.
    /// A string left open is reported where it starts.
    /// </summary>
    [Theory]
    // Not a settings file at all.
    [InlineData("", "is empty; it holds one JSON object")]
    [InlineData("title = 游戏", "is not JSON at line 1, column 1: a value is expected, not 't'")]
    [InlineData("""["游戏"]""", "holds a list; the settings are one JSON object")]
    [InlineData("\"游戏\"", "holds a string; the settings are one JSON object")]
    // JSON exactly: what a lenient reader would take, and read as something else, is refused.
    [InlineData("{\n  \"title\": \"游戏\"\n", "is not JSON at line 3, column 1: '}' is expected, not the end of the text")]
    [InlineData("""{ "title": "游戏" } { "version": "2.0" }""", "is not JSON at line 1, column 19: the end of the text is expected, not '{'")]
    [InlineData("""{ "title": "游戏", }""", "is not JSON at line 1, column 18: a member name in quotes is expected, not '}'")]
    [InlineData("{ \"title\": \"游戏\" // the window\n}", "is not JSON at line 1, column 17: '}' is expected, not '/'")]
    [InlineData("""{ 'title': '游戏' }""", "is not JSON at line 1, column 3: a member name in quotes is expected, not '''")]
    [InlineData("""{ "title": "游戏 }""", "is not JSON at line 1, column 12: the string that starts there has no closing '\"'")]
    [InlineData("""{ "gameServer": { "port": 07401 } }""", "is not JSON at line 1, column 28: '}' is expected, not '7'")]
    [InlineData("""{ "gameServer": { "port": 7401 .5 } }""", "is not JSON at line 1, column 32: '}' is expected, not '.'")]
    [InlineData("""{ "title": "\q" }""", "is not JSON at line 1, column 14: an escape")]
    [InlineData("{ \"title\": \"two\nlines\" }", "is not JSON at line 1, column 16: a control character escaped (\\n, \\t, \\u0000 …) is expected, not U+000A")]
    // Members the settings do not know, or given twice.
    [InlineData("""{ "tilte": "游戏" }""", "tilte: is not a setting here (they are title, version, dataFolder, updateHosts, releaseFolder, gameServer, publicKey)")]
    [InlineData("""{ "gameServer": { "hots": "localhost" } }""", "gameServer.hots: is not a setting here (they are host, port)")]
    [InlineData("""{ "title": "a", "title": "b" }""", "title: is given twice")]
    [InlineData("""{ "gameServer": { "port": 1, "port": 2 } }""", "gameServer.port: is given twice")]
    // Members of the wrong type.
    [InlineData("""{ "title": 5 }""", "title: takes a string, not a number")]
    [InlineData("""{ "version": 2 }""", "version: takes a string, not a number")]
    [InlineData("""{ "dataFolder": null }""", "dataFolder: takes a string, not null")]
    [InlineData("""{ "updateHosts": "updates.example.test" }""", "updateHosts: takes a list of strings, not a string")]
    [InlineData("""{ "updateHosts": ["updates.example.test", 8080] }""", "updateHosts[1]: takes a string, not a number")]
    [InlineData("""{ "releaseFolder": ["season1"] }""", "releaseFolder: takes a string, not a list")]
    [InlineData("""{ "gameServer": "game.example.test:7401" }""", "gameServer: takes an object, not a string")]
    [InlineData("""{ "gameServer": { "port": "7401" } }""", "gameServer.port: takes a number, not a string")]
    [InlineData("""{ "publicKey": true }""", "publicKey: takes a string, not true or false")]
    // Values out of their form.
    [InlineData("""{ "title": "  " }""", "title: the title is empty")]
    [InlineData("""{ "version": "1" }""", "version: '1' is not a version: the form is MAJOR.MINOR")]
    [InlineData("""{ "version": "1.0.x" }""", "version: '1.0.x' is not a version")]
    [InlineData("""{ "version": "70000.0" }""", "version: '70000.0' is not a version")]
    [InlineData("""{ "dataFolder": "../Player" }""", "dataFolder: '../Player' is not a folder name")]
    [InlineData("""{ "dataFolder": ".." }""", "dataFolder: '..' is not a folder name")]
    [InlineData("""{ "dataFolder": "" }""", "dataFolder: '' is not a folder name")]
    [InlineData("""{ "updateHosts": [] }""", "updateHosts: lists no host; it takes one or more, tried in order")]
    [InlineData("""{ "updateHosts": ["updates..example.test"] }""", "updateHosts[0]: 'updates..example.test' is not a host")]
    [InlineData("""{ "updateHosts": ["localhost", "http://updates.example.test"] }""", "updateHosts[1]: 'http://updates.example.test' is not a host")]
    [InlineData("""{ "updateHosts": ["updates.example.test/season1"] }""", "updateHosts[0]: 'updates.example.test/season1' is not a host")]
    [InlineData("""{ "updateHosts": ["updates.example.test:0"] }""", "updateHosts[0]: 'updates.example.test:0' is not a host")]
    [InlineData("""{ "releaseFolder": "season/1" }""", "releaseFolder: 'season/1' is not a release folder name")]
    [InlineData("""{ "gameServer": { "host": "1.2.3" } }""", "gameServer.host: '1.2.3' is not a host name or IPv4 address")]
    [InlineData("""{ "gameServer": { "host": "game_server.example.test" } }""", "gameServer.host: 'game_server.example.test' is not a host name or IPv4 address")]
    [InlineData("""{ "gameServer": { "host": "-game.example.test" } }""", "gameServer.host: '-game.example.test' is not a host name or IPv4 address")]
    [InlineData("""{ "gameServer": { "host": "game.example.test:7401" } }""", "gameServer.host: 'game.example.test:7401' is not a host name or IPv4 address")]
    [InlineData("""{ "gameServer": { "port": 0 } }""", "gameServer.port: '0' is not a port: the port must be a number from 1 to 65535")]
    [InlineData("""{ "gameServer": { "port": 65536 } }""", "gameServer.port: '65536' is not a port")]
    [InlineData("""{ "gameServer": { "port": -1 } }""", "gameServer.port: '-1' is not a port")]
    [InlineData("""{ "gameServer": { "port": 7401.5 } }""", "gameServer.port: '7401.5' is not a port")]
    public void A_bad_file_is_one_line_naming_the_file_and_the_member(string json, string reason)
    {
        var file = scratch.Write("game.settings.json", json);

        var problem = Refused(file);

        // The full path comes first, then the reason. Members are named by their path in the JSON,
        // with list items counted from 0, as in updateHosts[1].
        Assert.StartsWith($"{file}: {reason}", problem, StringComparison.Ordinal);
        // Some rows have line breaks in their JSON, so this also shows that the offending text is
        // not echoed raw: a stray newline is reported as U+000A.
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_public_key_that_is_not_there_names_the_path_it_was_read_against()
    {
        // No key file is written here, so the path resolves but leads to nothing.
        var file = scratch.Write("game/game.settings.json", """{ "publicKey": "keys/game.pub" }""");

        var problem = Refused(file);

        // The whole line is compared, not just its start. It quotes the setting as written, with
        // '/', and then the resolved path, which Path.Combine builds with the platform's own
        // separator.
        Assert.Equal($"{file}: publicKey: there is no file 'keys/game.pub' (read against the settings file's folder: {Path.Combine(scratch.Path, "game", "keys", "game.pub")})", problem);
    }

    [Fact]
    public void A_missing_file_is_named_in_full()
    {
        // Neither the file nor its folder is created. The reader has to report that through its
        // problem text, since an exception would fail the test.
        var file = Path.Combine(scratch.Path, "nowhere", "game.settings.json");

        Assert.Equal($"{file}: there is no such settings file", Refused(file));
    }

    /// <summary>
    /// The accepted side of the version rules, whose refused side is in the bad file rows: two to
    /// four numbers pass while "1" does not, and 65534 passes while 70000 does not. A label may
    /// follow after '-' or '+'.
    /// </summary>
    [Theory]
    [InlineData("1.0")]
    [InlineData("1.0.0")]
    [InlineData("1.2.3.4")]
    [InlineData("65534.0.0")]
    [InlineData("2.0.0-beta.1")]
    [InlineData("2.0.0+build.7")]
    public void A_version_of_two_to_four_numbers_with_an_optional_label_is_taken(string version) =>
        Assert.Null(GameSettings.VersionProblem(version));

    /// <summary>
    /// Spaces, dots within a name and non-ASCII letters are fine. Names that are empty or lead to
    /// another folder, such as ".." and "../Player", are refused in the rows above.
    /// </summary>
    [Theory]
    [InlineData("Player")]
    [InlineData("Sample Quest")]
    [InlineData("sample-quest_2.0")]
    [InlineData("游戏")]
    public void A_data_folder_is_one_folder_name(string name) =>
        Assert.Null(GameSettings.DataFolderProblem(name));

    /// <summary>
    /// Joins host and port so that a theory row can state the server as one value and still show
    /// which half came from a default.
    /// </summary>
    private static string GameServerOf(GameSettings settings) => $"{settings.GameServerHost}:{settings.GameServerPort}";

    private static GameSettings Read(string file)
    {
        var settings = GameSettings.Read(file, out var problem);
        // Checked before the problem itself and with the problem as its message, so a file refused
        // by mistake fails with the reader's own reason.
        Assert.True(settings is not null, problem);
        Assert.Null(problem);
        return settings;
    }

    /// <summary>
    /// The counterpart of Read: it returns the refusal for the caller to compare, after making sure
    /// that no half-read settings came with it.
    /// </summary>
    private static string Refused(string file)
    {
        var settings = GameSettings.Read(file, out var problem);
        Assert.Null(settings);
        Assert.NotNull(problem);
        return problem;
    }
}
