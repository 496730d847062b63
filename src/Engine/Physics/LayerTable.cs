namespace Engine.Physics;

/// <summary>
/// One engine's names for its 32 layers. Layers 0 ("Default"), 2 ("Ignore Raycast"), 5 ("UI") and
/// 8 ("Ground") are named from the start; a game names the others.
/// </summary>
public sealed class LayerTable
{
    public const int LayerCount = 32;

    private readonly string?[] names = new string?[LayerCount];

    public LayerTable()
    {
        names[Layers.Default] = "Default";
        names[Layers.IgnoreRaycast] = "Ignore Raycast";
        names[Layers.UI] = "UI";
        names[Layers.Ground] = "Ground";
    }

    /// <summary>Names a layer; null or empty clears its name.</summary>
    public void SetName(int layer, string? name)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"layers run from 0 to {LayerCount - 1}");
        }

        names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name) => Array.IndexOf(names, name);

    /// <summary>The layer's name, or an empty text for an unnamed or impossible layer.</summary>
    public string LayerToName(int layer) => (uint)layer < LayerCount ? names[layer] ?? string.Empty : string.Empty;
}
