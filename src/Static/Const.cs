using System.Globalization;
using System.Reflection;
using Engine.Core;
using Engine.Platform;

/// <summary>
/// Fixed launcher configuration: where updates come from and the default game server. Both come from
/// the build (the properties UpdateBase, GameServerHost and GameServerPort, or the game's settings
/// file); a build without them points at the release tool's local update server and a game server
/// on this machine.
/// </summary>
public static class Const
{
    private static readonly string BuiltUpdateBase = BuildSetting("UpdateBase", GameSettings.Defaults.UpdateBase);
    private static readonly string BuiltGameServer = BuildSetting("GameServerHost", GameSettings.DefaultGameServerHost) + ":"
        + BuildSetting("GameServerPort", GameSettings.DefaultGameServerPort.ToString(CultureInfo.InvariantCulture));

    /// <summary>Whether the build takes release manifests that carry no signature (the property AcceptUnsignedReleases); off unless set.</summary>
    public static readonly bool AcceptsUnsignedReleases = BuildSetting("AcceptUnsignedReleases", "false") == "true";

    /// <summary>
    /// The default game server, "host:port" (a host name or IPv4 address; port 7401 unless built with
    /// another), for the whole process; the logic module reads it, the launcher does not. A reference
    /// is written whole, so any thread may read it.
    /// </summary>
    public static string ipUrl = BuiltGameServer;

    /// <summary>
    /// The update base (host, "/download/", release folder, "/") followed by the application's version,
    /// for example "127.0.0.1:8080/download/dev/1.0.0": no scheme and no "/" after the version.
    /// </summary>
    public static string updateUrl => updateUrls[0];

    /// <summary>
    /// Every update address the base allows, in the order they are tried: a base may list several hosts,
    /// comma-separated ("a.example,b.example/download/dev/"); the first is <see cref="updateUrl"/>.
    /// </summary>
    public static IReadOnlyList<string> updateUrls
    {
        get
        {
            var updateBase = UpdateBaseOf(EngineContext.Current);
            var slash = updateBase.IndexOf('/', StringComparison.Ordinal);
            var rest = updateBase[slash..] + Application.Version;
            return updateBase[..slash].Split(',').Select(host => host + rest).ToArray();
        }
    }

    public static PlatForm GetCurPlatForm() => Application.Platform switch
    {
        RuntimePlatform.Android => PlatForm.Android,
        RuntimePlatform.IPhonePlayer => PlatForm.IOS,
        _ => PlatForm.PC,
    };

    /// <summary>
    /// Points one engine at another update base than the built one: a development server on another
    /// port, or a test's server. The base has the built form: host, "/download/", release folder, "/".
    /// </summary>
    public static void UseUpdateBase(EngineContext context, string updateBase)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (ServerAddresses.UpdateBaseProblem(updateBase) is { } problem)
        {
            throw new ArgumentException(problem, nameof(updateBase));
        }

        context.Services.Get<UpdateBaseSetting>().Value = updateBase;
    }

    /// <summary>
    /// Points the logic at another game server than the built one ("host:port", the host a name or an
    /// IPv4 address). The address is process-wide, as <see cref="ipUrl"/> is: a player runs one engine per process.
    /// </summary>
    public static void UseGameServer(string address)
    {
        if (ServerAddresses.GameServerProblem(address) is { } problem)
        {
            throw new ArgumentException(problem, nameof(address));
        }

        ipUrl = address;
    }

    /// <summary>Points <see cref="ipUrl"/> at the built game server again, as at the start of the process.</summary>
    public static void ResetGameServer() => ipUrl = BuiltGameServer;

    private static string UpdateBaseOf(EngineContext context) => context.Services.Get<UpdateBaseSetting>().Value ?? BuiltUpdateBase;

    /// <summary>
    /// A setting the build baked in: the entry assembly's first, because a game's own executable carries
    /// its settings, over those of the launcher library it was built against; then this library's own.
    /// </summary>
    private static string BuildSetting(string key, string fallback) =>
        BuildSettingOf(Assembly.GetEntryAssembly(), key) ?? BuildSettingOf(typeof(Const).Assembly, key) ?? fallback;

    private static string? BuildSettingOf(Assembly? assembly, string key)
    {
        var value = assembly?.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;
        return string.IsNullOrWhiteSpace(value) ? null : value;
    }

    private sealed class UpdateBaseSetting
    {
        public string? Value { get; set; }
    }
}
