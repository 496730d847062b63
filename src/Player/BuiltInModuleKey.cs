namespace Player;

/// <summary>
/// The public key the player was built with (the build property ModulePublicKey), embedded in the executable:
/// a game's own Player executable carries its game's key, and only that one is read, never a key the
/// library was packed with.
/// </summary>
internal static class BuiltInModuleKey
{
    private const string ResourceName = "ModulePublicKey.pem";

    public static string Read()
    {
        var executable = System.Reflection.Assembly.GetEntryAssembly() ?? typeof(BuiltInModuleKey).Assembly;
        using var stream = executable.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the player was built without its module key ({ResourceName})");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
