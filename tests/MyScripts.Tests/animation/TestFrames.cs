using Engine.Content;
using Engine.Rendering;

namespace MyScripts.Tests.animation;

/// <summary>Sprites and placement files for the frame animation tests.</summary>
internal static class TestFrames
{
    /// <summary><paramref name="count"/> sprites named prefix0, prefix1, ..., each over its own texture of the given size.</summary>
    public static Sprite[] Make(string prefix, int count, int width = 40, int height = 20) =>
        Enumerable.Range(0, count)
            .Select(i => new Sprite(new Texture2D(width, height), new Rect(0, 0, width, height), Sprite.CenterPivot, name: prefix + i))
            .ToArray();

    public static TextAsset Placement(string frameName, string text) => new(frameName, text);
}
