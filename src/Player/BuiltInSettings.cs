using System.Reflection;

namespace Player;

/// <summary>The game's own settings the player was built with (build/GameSettings.targets), carried as metadata of the executable.</summary>
internal static class BuiltInSettings
{
    /// <summary>The window title (the build property PlayerTitle, or the settings file's "title").</summary>
    public static string Title => Read("PlayerTitle");

    /// <summary>The name of the game's folder below the user's local application data (DataFolderName, or "dataFolder").</summary>
    public static string DataFolderName => Read("DataFolderName");

    private static string Read(string key) =>
        typeof(BuiltInSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value is { Length: > 0 } value
            ? value
            : throw new InvalidOperationException($"the player was built without its {key} setting");
}
