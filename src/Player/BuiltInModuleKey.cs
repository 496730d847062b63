using System.Reflection;

namespace Player;

/// <summary>
/// The public key the player was built with (the build property ModulePublicKey), embedded in the executable:
/// a game's own Player executable carries its game's key (its build stops without one), which is read before
/// the library's own; only a host that is no Player build (a test) finds the library's.
/// </summary>
internal static class BuiltInModuleKey
{
    private const string ResourceName = "ModulePublicKey.pem";

    public static string Read() =>
        Assembly.GetEntryAssembly() is { } executable && executable.GetManifestResourceInfo(ResourceName) is not null
            ? ReadFrom(executable)
            : ReadFrom(typeof(BuiltInModuleKey).Assembly);

    /// <summary>The key embedded in <paramref name="executable"/>.</summary>
    public static string ReadFrom(Assembly executable)
    {
        using var stream = executable.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the player was built without its module key ({ResourceName})");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
