#nullable enable
using System.Globalization;
#if !NETCOREAPP
// Compiled into the Player's settings task as well, which has no implicit usings.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
#endif

/// <summary>
/// A game's own settings, from its settings file (JSON, usually game.settings.json): the window
/// title, the app version, the data folder, the update hosts and release folder, the game server and
/// the public key its releases are signed for. Every member is optional; one left out takes the
/// built-in default. The Player's build reads the file with this same source, compiled there into its
/// settings task, and the release tool reads it to check a signing key and to tell the update base,
/// so the file can never mean one thing to the build and another to the tools.
/// </summary>
public sealed class GameSettings
{
    public const string DefaultTitle = "游戏";
    public const string DefaultVersion = "1.0.0";
    public const string DefaultDataFolder = "Player";
    public const string DefaultUpdateHost = "127.0.0.1:8080";
    public const string DefaultReleaseFolder = "dev";
    public const string DefaultGameServerHost = "127.0.0.1";

    /// <summary>The game channels' own default port; the build task is compiled without their library, so it is repeated here.</summary>
    public const int DefaultGameServerPort = 7401;

    private const string VersionForm = "MAJOR.MINOR[.PATCH[.REVISION]] (numbers up to 65534), optionally followed by -LABEL, e.g. 1.0.0";

    private GameSettings()
    {
    }

    /// <summary>The built-in settings: what a build without a settings file, and a file without members, gets.</summary>
    public static GameSettings Defaults { get; } = new();

    public string Title { get; private set; } = DefaultTitle;

    /// <summary>The app version: the last part of the update address.</summary>
    public string Version { get; private set; } = DefaultVersion;

    /// <summary>The name of the game's own folder below the user's local application data.</summary>
    public string DataFolder { get; private set; } = DefaultDataFolder;

    /// <summary>The update hosts, tried in order: host names or IPv4 addresses, each with an optional ":port".</summary>
    public IReadOnlyList<string> UpdateHosts { get; private set; } = new[] { DefaultUpdateHost };

    /// <summary>The release folder in the update address: "http://HOST/download/RELEASE-FOLDER/VERSION/…".</summary>
    public string ReleaseFolder { get; private set; } = DefaultReleaseFolder;

    public string GameServerHost { get; private set; } = DefaultGameServerHost;

    public int GameServerPort { get; private set; } = DefaultGameServerPort;

    /// <summary>The full path of the public key file, read against the settings file's folder; null when the file names none.</summary>
    public string? PublicKey { get; private set; }

    /// <summary>The launcher's update base: the hosts, comma-separated, "/download/", the release folder, "/".</summary>
    public string UpdateBase => string.Join(",", UpdateHosts) + "/download/" + ReleaseFolder + "/";

    /// <summary>
    /// Reads the settings file at <paramref name="path"/>; null when it is missing, unreadable or bad,
    /// with <paramref name="problem"/> one line naming the file and the member.
    /// </summary>
    public static GameSettings? Read(string path, out string? problem)
    {
        var file = Path.GetFullPath(path);
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = $"{file}: there is no such settings file";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{file}: cannot be read ({e.Message})";
            return null;
        }

        try
        {
            problem = null;
            return FromJson(SettingsJson.Parse(text), Path.GetDirectoryName(file)!);
        }
        catch (FormatException e)
        {
            problem = $"{file}: {e.Message}";
            return null;
        }
    }

    /// <summary>Why <paramref name="value"/> is no window title (an empty one), or null when it is one.</summary>
    public static string? TitleProblem(string? value) => string.IsNullOrWhiteSpace(value) ? "the title is empty" : null;

    /// <summary>Why <paramref name="value"/> is not an app version, or null when it is one.</summary>
    public static string? VersionProblem(string? value)
    {
        var text = value ?? string.Empty;
        var end = text.IndexOfAny(new[] { '-', '+' });
        var numbers = (end < 0 ? text : text.Substring(0, end)).Split('.');
        var label = end < 0 ? null : text.Substring(end + 1);
        var fits = numbers.Length is >= 2 and <= 4
            && numbers.All(number => number.Length is > 0 and <= 5 && number.All(IsDigit) && int.Parse(number, CultureInfo.InvariantCulture) <= 65534)
            && (label is null || (label.Length > 0 && label.All(c => IsDigit(c) || c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or '.' or '-' or '+')));
        return fits ? null : $"'{value}' is not a version: the form is {VersionForm}";
    }

    /// <summary>Why <paramref name="value"/> is not the name of one folder (letters, digits, spaces, '.', '_' and '-'; no path), or null when it is one.</summary>
    public static string? DataFolderProblem(string? value)
    {
        var name = value ?? string.Empty;
        var fits = name.Length > 0
            && name.Trim() == name
            && !name.EndsWith(".", StringComparison.Ordinal)
            && name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '.' or '_' or '-');
        return fits ? null : $"'{value}' is not a folder name (letters, digits, spaces, '.', '_' and '-', not ending in '.'; no path), e.g. MyGame";
    }

    private static GameSettings FromJson(SettingsJson json, string folder)
    {
        json.RefuseOthers("title", "version", "dataFolder", "updateHosts", "releaseFolder", "gameServer", "publicKey");
        var settings = new GameSettings();
        settings.Title = Checked(json, "title", json.String("title"), TitleProblem) ?? settings.Title;
        settings.Version = Checked(json, "version", json.String("version"), VersionProblem) ?? settings.Version;
        settings.DataFolder = Checked(json, "dataFolder", json.String("dataFolder"), DataFolderProblem) ?? settings.DataFolder;
        settings.UpdateHosts = UpdateHostsOf(json) ?? settings.UpdateHosts;
        settings.ReleaseFolder = Checked(json, "releaseFolder", json.String("releaseFolder"), ServerAddresses.ReleaseFolderProblem) ?? settings.ReleaseFolder;
        if (json.Object("gameServer") is { } gameServer)
        {
            gameServer.RefuseOthers("host", "port");
            settings.GameServerHost = Checked(gameServer, "host", gameServer.String("host"), ServerAddresses.GameServerHostProblem) ?? settings.GameServerHost;
            var port = Checked(gameServer, "port", gameServer.Number("port"), ServerAddresses.PortProblem);
            settings.GameServerPort = port is null ? settings.GameServerPort : int.Parse(port, CultureInfo.InvariantCulture);
        }

        settings.PublicKey = PublicKeyOf(json, folder);
        return settings;
    }

    private static IReadOnlyList<string>? UpdateHostsOf(SettingsJson json)
    {
        var hosts = json.Strings("updateHosts");
        if (hosts is null)
        {
            return null;
        }

        if (hosts.Count == 0)
        {
            throw json.Refused("updateHosts", "lists no host; it takes one or more, tried in order");
        }

        for (var i = 0; i < hosts.Count; i++)
        {
            Checked(json, $"updateHosts[{i}]", hosts[i], ServerAddresses.UpdateHostProblem);
        }

        return hosts;
    }

    // A relative path means the same wherever the build or the tool runs: it is read against the file's own folder.
    private static string? PublicKeyOf(SettingsJson json, string folder)
    {
        if (json.String("publicKey") is not { } written)
        {
            return null;
        }

        var path = Path.GetFullPath(Path.Combine(folder, written));
        return File.Exists(path) ? path : throw json.Refused("publicKey", $"there is no file '{written}' (read against the settings file's folder: {path})");
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private static string? Checked(SettingsJson json, string member, string? value, Func<string?, string?> rule) =>
        value is not null && rule(value) is { } problem ? throw json.Refused(member, problem) : value;
}
