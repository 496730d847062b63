/*
 * Runs the release tool's build and serve commands with a settings file and checks the signing key
 * rule and the lines printed for the player. The constructor lays out one scratch folder with two
 * key pairs, some content and four settings files, and each command runs with that folder as its
 * working directory. Builds run to their end through DotnetRun, while ServeAsync reads a fixed
 * number of lines from a running server and then stops it. Expected texts hold placeholders that
 * Expand fills with the scratch path and the key fingerprints.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Engine.Packages;
using Testing.Files;
using Testing.Processes;
using Tools.Release;

namespace Tools.Tests.Release;

/// <summary>The release tool with the game's settings file (--settings), run as a developer runs it.</summary>
public sealed class SettingsOptionTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    private readonly ScratchFolder scratch = new();
    /// <summary>
    /// Fingerprints differ on each run because the keys are generated anew, so expected messages
    /// take them from here through Expand.
    /// </summary>
    private readonly string signingFingerprint;
    private readonly string otherFingerprint;

    public SettingsOptionTests()
    {
        // The private half goes to keys and the public half to game/keys. The settings files lie
        // in game and name their key as "keys/release.pub", which the tool resolves against the
        // settings file's own folder and not the working directory.
        signingFingerprint = KeyFingerprint.Of(ModuleKeys.Generate(Path.Combine(scratch.Path, "keys", "release.key"), Path.Combine(scratch.Path, "game", "keys", "release.pub")));
        otherFingerprint = KeyFingerprint.Of(ModuleKeys.Generate(Path.Combine(scratch.Path, "keys", "other.key"), Path.Combine(scratch.Path, "game", "keys", "other.pub")));
        scratch.Write("content/scripts_p/GameLogic.dll", RandomNumberGenerator.GetBytes(3000));
        scratch.Write("game/release.settings.json", """{ "releaseFolder": "season1", "version": "2.3.0", "publicKey": "keys/release.pub" }""");
        scratch.Write("game/other.settings.json", """{ "publicKey": "keys/other.pub" }""");
        scratch.Write("game/keyless.settings.json", """{ "releaseFolder": "season1" }""");
        // Port 70000 lies above 65535, so reading this file fails before a key can be compared.
        scratch.Write("game/bad.settings.json", """{ "gameServer": { "port": 70000 } }""");
    }

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// A null refusal marks the one row that must build. The others cover a different key, settings
    /// without a key, settings that cannot be read, and settings given without --sign.
    /// </summary>
    [Theory]
    [InlineData("game/release.settings.json", "--sign", null)]
    [InlineData("game/other.settings.json", "--sign", "release: the signing key 'keys/release.key' ({signing}) is not the settings' publicKey '{scratch}/game/keys/other.pub' ({other}); players built with other.settings.json would refuse the release")]
    [InlineData("game/keyless.settings.json", "--sign", "release: {scratch}/game/keyless.settings.json: publicKey: not set, so the signing key cannot be checked against the key players trust")]
    [InlineData("game/bad.settings.json", "--sign", "release: {scratch}/game/bad.settings.json: gameServer.port: '70000' is not a port: the port must be a number from 1 to 65535")]
    [InlineData("game/release.settings.json", "--force", "release: --settings checks the signing key against the settings' publicKey: it needs --sign")]
    public async Task A_build_with_settings_signs_only_with_the_key_whose_public_half_players_trust(string settings, string signing, string? refusal)
    {
        var release = Path.Combine(scratch.Path, "release");
        // The "--force" row replaces the option and its key path together, so that command line
        // names no signing key at all.
        string[] sign = signing == "--sign" ? ["--sign", "keys/release.key"] : [signing];
        var build = DotnetRun.Command([Release, "build", "content", release, "--version", "1", .. sign, "--settings", settings], scratch.Path);

        var (code, _, errors) = await DotnetRun.ToEndAsync(build, Limit, "release build");

        if (refusal is null)
        {
            // Success also means an empty error stream, so a stray warning fails the row.
            Assert.Equal((0, string.Empty), (code, errors));
            Assert.True(File.Exists(Path.Combine(release, "Android", "UpdateManifest.txt.sig")));
            return;
        }

        Assert.Equal((1, Expand(refusal)), (code, errors.Trim()));
        // A refusal must come before output is written: the platform folder may not exist even in
        // part.
        Assert.False(Directory.Exists(Path.Combine(release, "Android")));
    }

    [Fact]
    public async Task Serving_with_settings_says_the_update_base_to_give_the_player_for_the_root_and_warns_of_a_missing_release()
    {
        // The folder exists but is empty, so the server starts and only the release is missing,
        // which gives a warning and not a refusal.
        Directory.CreateDirectory(Path.Combine(scratch.Path, "serve"));

        // The first "serve" is the command and the second is the folder, relative to the scratch
        // folder.
        var lines = await ServeAsync(["serve", "serve", "--port", "0", "--settings", "game/release.settings.json"], expected: 3);

        // The real port is known only from the first line, between " at " and " (". An address
        // ending in :41234 gives 41234, which the update base line must repeat.
        var port = new Uri(lines[0][(lines[0].IndexOf(" at ", StringComparison.Ordinal) + 4)..lines[0].IndexOf(" (", StringComparison.Ordinal)]).Port;
        Assert.Equal($"update base for the Player: 127.0.0.1:{port}/download/season1/ (--update-base; release folder 'season1', version 2.3.0)", lines[1]);
        Assert.Equal(Expand("warning: {scratch}/serve/download/season1/2.3.0/Android/UpdateManifest.txt does not exist: a player of version 2.3.0 finds no release here"), lines[2]);
    }

    [Fact]
    public void A_root_that_serves_the_settings_version_gets_no_warning()
    {
        scratch.Write("serve/download/season1/2.3.0/Android/UpdateManifest.txt", "a manifest");

        // Calls the line builder directly, without a server, so the port is just a number to
        // print. The manifest written above sits under download/season1/2.3.0, the path made from
        // the settings' folder and version, so the update base is the only line.
        var lines = ToolSettings.ServedLines(ToolSettings.Read(Path.Combine(scratch.Path, "game", "release.settings.json")), Path.Combine(scratch.Path, "serve"), "127.0.0.1", 41234);

        Assert.Equal(["update base for the Player: 127.0.0.1:41234/download/season1/ (--update-base; release folder 'season1', version 2.3.0)"], lines);
    }

    private static string Release => Path.Combine(AppContext.BaseDirectory, "Release.dll");

    /// <summary>
    /// Attribute arguments must be constants, so values known only at run time are put in here.
    /// </summary>
    private string Expand(string text) => text
        .Replace("{scratch}", scratch.Path, StringComparison.Ordinal)
        .Replace("{signing}", signingFingerprint, StringComparison.Ordinal)
        .Replace("{other}", otherFingerprint, StringComparison.Ordinal);

    // The server runs until stopped: its first lines are read, then it is stopped.
    private async Task<string[]> ServeAsync(string[] arguments, int expected)
    {
        var start = DotnetRun.Command([Release, .. arguments], scratch.Path);
        using var serve = Process.Start(start)!;
        var lines = new List<string>();
        using var timer = new CancellationTokenSource(Limit);
        try
        {
            // Stops at the expected count, because a further read would wait on a server with
            // nothing more to say. A null line, when the process ends early, also leaves the loop.
            while (lines.Count < expected && await serve.StandardOutput.ReadLineAsync(timer.Token) is { } line)
            {
                lines.Add(line);
            }
        }
        finally
        {
            serve.Kill(entireProcessTree: true);
            await serve.WaitForExitAsync(CancellationToken.None);
        }

        // The message is built even when the count is right, so the error stream is read to its
        // end each time. That read can finish only because the process was stopped first.
        Assert.True(lines.Count == expected, string.Join('\n', lines) + await serve.StandardError.ReadToEndAsync());
        return [.. lines];
    }
}
