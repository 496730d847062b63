using System.Text.Json;
using Engine.Content;

namespace Demo;

/// <summary>What the content says about its release: its number and a line for the player.</summary>
public sealed record ReleaseNotes(int Version, string Notice)
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>The notes at a resource path; version 0 and no notice when they are missing or unreadable.</summary>
    public static ReleaseNotes Load(string path)
    {
        var text = HUResources.Load<TextAsset>(path)?.Text;
        try
        {
            return text is null ? new ReleaseNotes(0, string.Empty) : JsonSerializer.Deserialize<ReleaseNotes>(text, Json) ?? new ReleaseNotes(0, string.Empty);
        }
        catch (JsonException)
        {
            return new ReleaseNotes(0, string.Empty);
        }
    }
}
