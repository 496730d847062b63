#nullable enable
using System;
using Microsoft.Build.Framework;
using Microsoft.Build.Utilities;

/// <summary>
/// The Player's build step that settles its settings: a property given to the build beats the
/// settings file's member, which beats the built-in default. The file is read, and every given
/// property checked, by the rules the launcher and the release tool use (<see cref="GameSettings"/>,
/// <see cref="ServerAddresses"/>); a bad value stops the build with one line naming where it came from.
/// Each property comes in as given (empty when not) and goes out settled.
/// </summary>
public sealed class ResolveGameSettings : Task
{
    /// <summary>The full path of the settings file; empty for none.</summary>
    public string SettingsFile { get; set; } = string.Empty;

    [Output]
    public string PlayerTitle { get; set; } = string.Empty;

    [Output]
    public string Version { get; set; } = string.Empty;

    [Output]
    public string DataFolderName { get; set; } = string.Empty;

    [Output]
    public string UpdateBase { get; set; } = string.Empty;

    [Output]
    public string GameServerHost { get; set; } = string.Empty;

    [Output]
    public string GameServerPort { get; set; } = string.Empty;

    /// <summary>The public key file; stays empty when neither the build nor the file names one (the build then takes its development key).</summary>
    [Output]
    public string ModulePublicKey { get; set; } = string.Empty;

    public override bool Execute()
    {
        var settings = GameSettings.Defaults;
        if (SettingsFile.Length > 0)
        {
            settings = GameSettings.Read(SettingsFile, out var problem);
            if (settings is null)
            {
                Log.LogError(problem);
                return false;
            }
        }

        PlayerTitle = Given(nameof(PlayerTitle), PlayerTitle, GameSettings.TitleProblem) ?? settings.Title;
        Version = Given(nameof(Version), Version, GameSettings.VersionProblem) ?? settings.Version;
        DataFolderName = Given(nameof(DataFolderName), DataFolderName, GameSettings.DataFolderProblem) ?? settings.DataFolder;
        UpdateBase = Given(nameof(UpdateBase), UpdateBase, ServerAddresses.UpdateBaseProblem) ?? settings.UpdateBase;
        GameServerHost = Given(nameof(GameServerHost), GameServerHost, ServerAddresses.GameServerHostProblem) ?? settings.GameServerHost;
        GameServerPort = Given(nameof(GameServerPort), GameServerPort, ServerAddresses.PortProblem) ?? settings.GameServerPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ModulePublicKey = ModulePublicKey.Length > 0 ? ModulePublicKey : settings.PublicKey ?? string.Empty;
        return !Log.HasLoggedErrors;
    }

    private string? Given(string property, string value, Func<string?, string?> rule)
    {
        if (value.Length == 0)
        {
            return null;
        }

        if (rule(value) is { } problem)
        {
            Log.LogError(property + ": " + problem);
        }

        return value;
    }
}
