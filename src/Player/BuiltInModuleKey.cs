namespace Player;

/// <summary>The public key the player was built with (the build property ModulePublicKey), embedded in the executable.</summary>
internal static class BuiltInModuleKey
{
    private const string ResourceName = "ModulePublicKey.pem";

    public static string Read()
    {
        using var stream = typeof(BuiltInModuleKey).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the player was built without its module key ({ResourceName})");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
