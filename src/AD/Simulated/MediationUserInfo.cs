namespace AD.Simulated;

/// <summary>What the mediation layer is told about the player, to choose among its ad networks' audiences.</summary>
public sealed class MediationUserInfo
{
    public int Age { get; init; }

    public string Gender { get; init; } = string.Empty;

    public string Channel { get; init; } = string.Empty;

    public string SubChannel { get; init; } = string.Empty;

    public string UserId { get; init; } = string.Empty;

    public string UserValueGroup { get; init; } = string.Empty;

    public Dictionary<string, string> CustomInfos { get; init; } = new(StringComparer.Ordinal);
}
