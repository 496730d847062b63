/*
 * Carries the settings given to AdSdk.Init; when UseMediation is true, starting fails unless
 * Mediation holds a well-formed local configuration.
 */
namespace AD.Simulated;

/// <summary>Everything the service is initialised with.</summary>
public sealed class AdSdkConfiguration
{
    public string AppId { get; init; } = string.Empty;

    public string AppName { get; init; } = string.Empty;

    public bool UseMediation { get; init; }

    public bool Debug { get; init; }

    public MediationConfiguration? Mediation { get; init; }

    public PrivacyConfiguration Privacy { get; init; } = new();
}
