using System.Text.Json;

namespace AD.Simulated;

/// <summary>Settings of the mediation layer: its local configuration text and the player's segment.</summary>
public sealed class MediationConfiguration
{
    /// <summary>The local configuration, a JSON object of a cipher number and an enciphered message, produced for the game's account.</summary>
    public string? LocalConfigJson { get; init; }

    public MediationUserInfo? UserInfo { get; init; }

    /// <summary>Whether the local configuration has the shape the mediation layer reads (it does not look inside the message).</summary>
    public bool HasWellFormedLocalConfig()
    {
        if (string.IsNullOrEmpty(LocalConfigJson))
        {
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(LocalConfigJson);
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("cipher", out var cipher) && cipher.ValueKind == JsonValueKind.Number
                && root.TryGetProperty("message", out var message) && message.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
