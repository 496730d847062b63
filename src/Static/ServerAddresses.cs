#nullable enable
using System.Globalization;
#if !NETCOREAPP
// The build compiles this file on its own as its check task; that compile defines no target
// symbols and has no implicit usings, so the task's members are seen only there.
using System;
using System.Linq;
using Microsoft.Build.Framework;
using Microsoft.Build.Utilities;
#endif

/// <summary>
/// The forms of the launcher's server settings: the update base (host, "/download/", release
/// folder, "/", without a scheme) and the game server (a host name or IPv4 address, a colon and a
/// port). The launcher checks a command-line value with them, and the build checks its UpdateBase,
/// GameServerHost and GameServerPort properties with this same file, compiled there as a build
/// task, so a setting can never pass one and fail the other.
/// </summary>
public sealed class ServerAddresses
#if !NETCOREAPP
    : Task
#endif
{
    private const string UpdateBaseForm = "HOST/download/RELEASE/ (no scheme; HOST may list fallback hosts, comma-separated), e.g. 127.0.0.1:8080/download/dev/";

    // The longest name the name system carries, without its final dot.
    private const int LongestHostName = 253;

    private const int LongestLabel = 63;

#if NETCOREAPP
    private ServerAddresses()
    {
    }
#else
    [Required]
    public string UpdateBase { get; set; } = string.Empty;

    [Required]
    public string GameServerHost { get; set; } = string.Empty;

    [Required]
    public string GameServerPort { get; set; } = string.Empty;

    /// <summary>The build's check: fails the build on a malformed UpdateBase, GameServerHost or GameServerPort property, with the reason.</summary>
    public override bool Execute()
    {
        if (UpdateBaseProblem(UpdateBase) is { } updateBase)
        {
            Log.LogError("UpdateBase: " + updateBase);
        }

        if (GameServerHostProblem(GameServerHost) is { } gameServerHost)
        {
            Log.LogError("GameServerHost: " + gameServerHost);
        }

        if (PortProblem(GameServerPort) is { } gameServerPort)
        {
            Log.LogError("GameServerPort: " + gameServerPort);
        }

        return !Log.HasLoggedErrors;
    }
#endif

    /// <summary>Why <paramref name="value"/> is not an update base, or null when it is one.</summary>
    public static string? UpdateBaseProblem(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return $"the update base is empty; it takes the form {UpdateBaseForm}";
        }

        if (value!.IndexOf("://", StringComparison.Ordinal) >= 0)
        {
            return $"'{value}' is not an update base: leave out the scheme, the launcher adds it; the form is {UpdateBaseForm}";
        }

        if (!value.EndsWith("/", StringComparison.Ordinal))
        {
            return $"'{value}' is not an update base: it must end with \"/\"; the form is {UpdateBaseForm}";
        }

        // Several hosts, comma-separated, are alternatives tried in order.
        var parts = value.Split('/');
        var fits = parts.Length == 4 && parts[0].Split(',').All(host => UpdateHostProblem(host) is null) && parts[1] == "download" && IsFolderName(parts[2]);
        return fits ? null : $"'{value}' is not an update base: the form is {UpdateBaseForm}";
    }

    /// <summary>
    /// Why <paramref name="host"/> is not one host of an update base (a host name, an IPv4 address or a
    /// bracketed IPv6 address, with an optional port), or null when it is one.
    /// </summary>
    public static string? UpdateHostProblem(string? host)
    {
        host ??= string.Empty;
        var colon = host.StartsWith("[", StringComparison.Ordinal) ? host.IndexOf("]:", StringComparison.Ordinal) + 1 : host.LastIndexOf(':');
        var name = colon > 0 ? host.Substring(0, colon) : host;
        var fits = (colon <= 0 || IsPort(host.Substring(colon + 1)))
            && (name.StartsWith("[", StringComparison.Ordinal) && name.EndsWith("]", StringComparison.Ordinal)
                ? name.Length > 2 && name.Substring(1, name.Length - 2).All(c => Uri.IsHexDigit(c) || c == ':' || c == '.')
                : IsIPv4(name) || IsHostName(name));
        return fits ? null : $"'{host}' is not a host (a host name or IPv4 address, optionally with :PORT, e.g. updates.example.test or 127.0.0.1:8080)";
    }

    /// <summary>Why <paramref name="value"/> is not a game server address ("host:port"), or null when it is one.</summary>
    public static string? GameServerProblem(string? value)
    {
        var colon = value?.LastIndexOf(':') ?? -1;
        if (colon < 0)
        {
            return $"'{value}' is not a game server address: the form is HOST:PORT, e.g. 127.0.0.1:7401 or game.example.test:7401";
        }

        if (GameServerHostProblem(value!.Substring(0, colon)) is { } host)
        {
            return $"'{value}' is not a game server address: {host}";
        }

        return PortProblem(value.Substring(colon + 1)) is { } port ? $"'{value}' is not a game server address: {port}" : null;
    }

    /// <summary>Why <paramref name="value"/> is not the game server's host (a host name, or an IPv4 address: four numbers from 0 to 255, dotted), or null when it is one.</summary>
    public static string? GameServerHostProblem(string? value)
    {
        var fits = IsIPv4(value ?? string.Empty) || IsHostName(value ?? string.Empty);
        return fits ? null : $"'{value}' is not a host name or IPv4 address (e.g. game.example.test or 127.0.0.1)";
    }

    /// <summary>Why <paramref name="text"/> is not a port (a number from 1 to 65535), or null when it is one.</summary>
    public static string? PortProblem(string? text) =>
        IsPort(text ?? string.Empty) ? null : $"'{text}' is not a port: the port must be a number from 1 to 65535";

    /// <summary>Why <paramref name="name"/> is not a release folder of the update address (letters, digits, '.', '_' and '-'), or null when it is one.</summary>
    public static string? ReleaseFolderProblem(string? name) =>
        IsFolderName(name ?? string.Empty) ? null : $"'{name}' is not a release folder name (letters, digits, '.', '_' and '-', e.g. season1)";

    private static bool IsIPv4(string value)
    {
        var parts = value.Split('.');
        return parts.Length == 4 && Array.TrueForAll(parts, part => IsNumber(part, 3) && int.Parse(part, CultureInfo.InvariantCulture) <= 255);
    }

    // Dot-separated labels of letters, digits and inner hyphens. A name whose last label is a number
    // would be read as an address, so "1.2.3" and "256.0.0.1" are neither.
    private static bool IsHostName(string value)
    {
        var labels = value.Split('.');
        return value.Length <= LongestHostName
            && labels.All(label => label.Length > 0 && label.Length <= LongestLabel && label[0] != '-' && label[label.Length - 1] != '-' && label.All(c => char.IsLetterOrDigit(c) || c == '-'))
            && !labels[labels.Length - 1].All(c => c is >= '0' and <= '9');
    }

    private static bool IsFolderName(string name) => name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c == '.' || c == '_' || c == '-');

    private static bool IsPort(string text) => IsNumber(text, 5) && int.Parse(text, CultureInfo.InvariantCulture) is >= 1 and <= 65535;

    private static bool IsNumber(string text, int maxDigits) => text.Length > 0 && text.Length <= maxDigits && text.All(c => c is >= '0' and <= '9');
}
