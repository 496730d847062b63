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
/// The forms of the launcher's two server settings: the update base (host, "/download/", release
/// folder, "/", without a scheme) and the game server (an IPv4 address, a colon and a port). The
/// launcher checks a command-line value with them, and the build checks its UpdateBase and
/// GameServerHost properties with this same file, compiled there as a build task, so a setting can
/// never pass one and fail the other.
/// </summary>
public sealed class ServerAddresses
#if !NETCOREAPP
    : Task
#endif
{
    private const string UpdateBaseForm = "HOST/download/RELEASE/ (no scheme; HOST may list fallback hosts, comma-separated), e.g. 127.0.0.1:8080/download/dev/";

#if NETCOREAPP
    private ServerAddresses()
    {
    }
#else
    [Required]
    public string UpdateBase { get; set; } = string.Empty;

    [Required]
    public string GameServerHost { get; set; } = string.Empty;

    /// <summary>The build's check: fails the build on a malformed UpdateBase or GameServerHost property, with the reason.</summary>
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
        var fits = parts.Length == 4 && parts[0].Split(',').All(host => HostProblem(host) is null) && parts[1] == "download" && IsFolderName(parts[2]);
        return fits ? null : $"'{value}' is not an update base: the form is {UpdateBaseForm}";
    }

    /// <summary>Why <paramref name="value"/> is not a game server address ("IPv4 address:port"), or null when it is one.</summary>
    public static string? GameServerProblem(string? value)
    {
        var colon = value?.LastIndexOf(':') ?? -1;
        if (colon < 0)
        {
            return $"'{value}' is not a game server address: the form is IPV4-ADDRESS:PORT, e.g. 127.0.0.1:7401";
        }

        if (GameServerHostProblem(value!.Substring(0, colon)) is { } host)
        {
            return $"'{value}' is not a game server address: {host}";
        }

        return IsPort(value.Substring(colon + 1))
            ? null
            : $"'{value}' is not a game server address: the port must be a number from 1 to 65535";
    }

    /// <summary>Why <paramref name="value"/> is not the game server's IPv4 address (four numbers from 0 to 255, dotted), or null when it is one.</summary>
    public static string? GameServerHostProblem(string? value)
    {
        var parts = (value ?? string.Empty).Split('.');
        var fits = parts.Length == 4 && Array.TrueForAll(parts, part => IsNumber(part, 3) && int.Parse(part, CultureInfo.InvariantCulture) <= 255);
        return fits ? null : $"'{value}' is not an IPv4 address (the game server is reached by address, e.g. 127.0.0.1)";
    }

    // A host name or IP address, or a bracketed IPv6 address, with an optional port.
    private static string? HostProblem(string host)
    {
        var colon = host.StartsWith("[", StringComparison.Ordinal) ? host.IndexOf("]:", StringComparison.Ordinal) + 1 : host.LastIndexOf(':');
        var name = colon > 0 ? host.Substring(0, colon) : host;
        var fits = name.Length > 0
            && (colon <= 0 || IsPort(host.Substring(colon + 1)))
            && (name.StartsWith("[", StringComparison.Ordinal) && name.EndsWith("]", StringComparison.Ordinal)
                ? name.Substring(1, name.Length - 2).All(c => Uri.IsHexDigit(c) || c == ':' || c == '.')
                : name.All(c => char.IsLetterOrDigit(c) || c == '.' || c == '-'));
        return fits ? null : $"'{host}' is not a host";
    }

    private static bool IsFolderName(string name) => name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c == '.' || c == '_' || c == '-');

    private static bool IsPort(string text) => IsNumber(text, 5) && int.Parse(text, CultureInfo.InvariantCulture) is >= 1 and <= 65535;

    private static bool IsNumber(string text, int maxDigits) => text.Length > 0 && text.Length <= maxDigits && text.All(c => c is >= '0' and <= '9');
}
