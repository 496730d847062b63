using Engine.Content;
using Engine.Core;
using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// An RGBA image held on the CPU, so that pixel work and tests run without a GPU. Pixel (0, 0) is
/// the bottom-left corner and rows run upwards, as sprite rectangles do. A backend uploads the pixels
/// and uploads them again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : Asset
{
    private readonly Color32[] pixels;

    /// <summary>A texture of the given size, every pixel transparent black.</summary>
    public Texture2D(int width, int height, string name = "")
        : base(name)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        }

        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Counts the <see cref="Apply"/> calls, so a backend knows when its GPU copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>All pixels, row by row from the bottom row up.</summary>
    internal ReadOnlySpan<Color32> PixelData => pixels;

    /// <summary>Decodes an encoded image (PNG, JPEG, BMP, TGA, ...) into a new texture, within the current engine's <see cref="ImageLimits"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are no image, or an image past the limits.</exception>
    public static Texture2D FromImage(byte[] encoded, string name = "") => FromImage(encoded, name, ImageLimits.Of(EngineContext.Current));

    /// <summary>Decodes an encoded image into a new texture once its header shows it within <paramref name="limits"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are no image, or an image past the limits.</exception>
    public static Texture2D FromImage(byte[] encoded, string name, ImageLimits limits)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ArgumentNullException.ThrowIfNull(limits);
        // The header alone says the size: an image past the limits is refused before a pixel is decoded.
        var header = Decode(name, () => ImageInfo.FromStream(new MemoryStream(encoded, writable: false)))
            ?? throw new InvalidDataException($"the image '{name}' cannot be decoded: its first bytes are not those of an image format the decoder reads");
        limits.Check(name, header.Width, header.Height);
        var image = Decode(name, () => ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha));
        var texture = new Texture2D(image.Width, image.Height, name);
        var data = image.Data;
        var w = image.Width;
        for (var row = 0; row < image.Height; row++)
        {
            // Encoded images store their top row first; ours starts at the bottom.
            var target = (image.Height - 1 - row) * w;
            for (var x = 0; x < w; x++)
            {
                var i = (row * w + x) * 4;
                texture.pixels[target + x] = new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]);
            }
        }

        texture.Apply();
        return texture;
    }

    public Color GetPixel(int x, int y) => pixels[IndexOf(x, y)];

    public Color32 GetPixel32(int x, int y) => pixels[IndexOf(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[IndexOf(x, y)] = color;

    /// <summary>Publishes the pixel changes made since the last call.</summary>
    public void Apply() => Version++;

    /// <summary>Runs a step of the image decoder, whose failures become the one error of bytes that are no usable image.</summary>
    private static T Decode<T>(string name, Func<T> step)
    {
        try
        {
            return step();
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"the image '{name}' cannot be decoded: {e.Message}", e);
        }
    }

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} texture '{Name}'");
        }

        return y * Width + x;
    }
}
