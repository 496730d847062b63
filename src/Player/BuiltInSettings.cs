using System.Reflection;

namespace Player;

/// <summary>
/// The game's own settings the player was built with (build/GameSettings.targets), carried as metadata of the
/// executable: a game's own Player executable carries its game's, which are read before the library's.
/// </summary>
internal static class BuiltInSettings
{
    /// <summary>The window title (the build property PlayerTitle, or the settings file's "title").</summary>
    public static string Title => Read("PlayerTitle");

    /// <summary>The name of the game's folder below the user's local application data (DataFolderName, or "dataFolder").</summary>
    public static string DataFolderName => Read("DataFolderName");

    /// <summary>
    /// Whether the executable was built without optimisation (a Debug build): only such a build takes the
    /// development switches (another module key, reloading, waiting for a debugger). It is the executable's
    /// own build that counts, so a game's Debug Player built on the packaged library takes them too.
    /// </summary>
    public static bool IsDevelopmentBuild => (ReadFrom(Assembly.GetEntryAssembly(), "Optimized") ?? ReadFrom(typeof(BuiltInSettings).Assembly, "Optimized")) != "true";

    private static string Read(string key) =>
        ReadFrom(Assembly.GetEntryAssembly(), key) ?? ReadFrom(typeof(BuiltInSettings).Assembly, key)
            ?? throw new InvalidOperationException($"the player was built without its {key} setting");

    private static string? ReadFrom(Assembly? assembly, string key) =>
        assembly?.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value is { Length: > 0 } value ? value : null;
}
