using System.Numerics;
using System.Text.Json;

namespace Demo.ContentBuilder.Imaging;

/// <summary>
/// Packs named pictures into one texture, row after row, and writes it with the sprite list the
/// release tool reads beside it ("&lt;image&gt;.sprites.json": rectangles from the bottom-left corner).
/// </summary>
public sealed class SpriteSheet
{
    private const int Padding = 2;
    private readonly List<(string Name, Bitmap Picture, Vector2 Pivot)> sprites = new();
    private readonly int width;

    /// <param name="width">the texture's width; rows are added below as they fill</param>
    public SpriteSheet(int width)
    {
        this.width = width;
    }

    public int Count => sprites.Count;

    /// <summary>Adds a picture; <paramref name="pivot"/> in fractions of it, from its bottom-left (the centre when null).</summary>
    public void Add(string name, Bitmap picture, Vector2? pivot = null)
    {
        if (picture.Width + 2 * Padding > width)
        {
            throw new ArgumentException($"the sprite '{name}' is wider than the sheet", nameof(picture));
        }

        if (sprites.Any(s => s.Name == name))
        {
            throw new ArgumentException($"the sprite '{name}' is in the sheet already", nameof(name));
        }

        sprites.Add((name, picture, pivot ?? new Vector2(0.5f, 0.5f)));
    }

    /// <summary>Writes "<paramref name="path"/>" (a .png file) and its sprite list.</summary>
    public void Save(string path, float pixelsPerUnit = 100f)
    {
        var places = new List<(int X, int Y)>();
        int x = Padding, y = Padding, rowHeight = 0;
        foreach (var (_, picture, _) in sprites)
        {
            if (x + picture.Width + Padding > width)
            {
                x = Padding;
                y += rowHeight + Padding;
                rowHeight = 0;
            }

            places.Add((x, y));
            x += picture.Width + Padding;
            rowHeight = Math.Max(rowHeight, picture.Height);
        }

        var height = y + rowHeight + Padding;
        var sheet = new Bitmap(width, height);
        var list = new List<object>();
        for (var i = 0; i < sprites.Count; i++)
        {
            var (name, picture, pivot) = sprites[i];
            var (px, py) = places[i];
            sheet.Paste(picture, px, py);
            list.Add(new
            {
                name,
                rect = new[] { px, height - (py + picture.Height), picture.Width, picture.Height },
                pivot = new[] { pivot.X, pivot.Y },
                pixelsPerUnit,
            });
        }

        PngWriter.Save(sheet, path);
        File.WriteAllText(path + ".sprites.json", JsonSerializer.Serialize(list));
    }
}
