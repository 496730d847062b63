using System.Reflection;

namespace Player;

/// <summary>
/// The public key the player was built with (the build property ModulePublicKey), embedded in the executable:
/// a game's own Player executable carries its game's key, and only that one is read, never a key the
/// library was packed with.
/// </summary>
internal static class BuiltInModuleKey
{
    private const string ResourceName = "ModulePublicKey.pem";

    public static string Read() => ReadFrom(Assembly.GetEntryAssembly() ?? typeof(BuiltInModuleKey).Assembly);

    /// <summary>The key embedded in <paramref name="executable"/>.</summary>
    public static string ReadFrom(Assembly executable)
    {
        using var stream = executable.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the player was built without its module key ({ResourceName})");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
