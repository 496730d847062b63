using System.Globalization;
using Engine.Content;
using Engine.Rendering;

namespace Demo.World;

/// <summary>
/// Gives the hero's frame animation its sequences and placements from the content: the sprites of
/// the hero's sheet, named action_direction_frame, become one sequence per action and direction;
/// the placement files beside them (one per frame, in pixels) put each frame at its foot point.
/// </summary>
public static class HeroFrames
{
    /// <summary>Registers every sequence and the placements; false when the content is missing.</summary>
    public static bool Load(MirAnimation animation, string sheetPath, string placementPath)
    {
        var sprites = HUResources.LoadAssetWithSubAssets<Sprite>(sheetPath);
        var placements = HUResources.LoadAll<TextAsset>(placementPath);
        if (sprites is null || sprites.Length == 0 || placements is null)
        {
            return false;
        }

        foreach (var sequence in sprites.GroupBy(s => s.Name[..s.Name.LastIndexOf('_')], StringComparer.Ordinal))
        {
            animation.SetFrames(sequence.Key, sequence.OrderBy(FrameNumber).ToArray());
        }

        // The files hold pixels of the pictures as drawn, not of a smaller source.
        animation.SetScaleRate(1);
        animation.SetPlacement(placements);
        return true;
    }

    private static int FrameNumber(Sprite sprite) =>
        int.Parse(sprite.Name.AsSpan(sprite.Name.LastIndexOf('_') + 1), NumberStyles.Integer, CultureInfo.InvariantCulture);
}
