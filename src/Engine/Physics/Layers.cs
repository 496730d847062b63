using Engine.Core;

namespace Engine.Physics;

/// <summary>The current engine's layers by name and as mask bits (bit n stands for layer n).</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Ground = 8;

    public static LayerTable Table => EngineContext.Current.Services.Get<LayerTable>();

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name) => Table.NameToLayer(name);

    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <summary>The mask with a bit for each named layer; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var table = Table;
        var mask = 0;
        foreach (var name in names)
        {
            var layer = table.NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
