/*
 * Builds flat-coloured and two-coloured textures for the tests. New textures come back with their
 * pixels applied, while Fill leaves the Apply call to its caller.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

internal static class Textures
{
    public static Texture2D Solid(Color32 color, int width, int height) => Halves(color, color, width, height);

    /// <summary>Sets every pixel, without applying the change.</summary>
    public static void Fill(Texture2D texture, Color32 color)
    {
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }
    }

    /// <summary>Left half one colour, right half the other.</summary>
    public static Texture2D Halves(Color32 left, Color32 right, int width, int height)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Integer division gives the middle column of an odd width to the right: at width
                // 5, columns 0 and 1 are left and 2 to 4 are right.
                texture.SetPixel(x, y, x < width / 2 ? left : right);
            }
        }

        texture.Apply();
        return texture;
    }
}
