using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The largest image one engine decodes. An encoded image says its size in its first bytes, and a small
/// file can claim a huge one (a 1 MB image of one colour can be 16384×16384, a gigabyte of pixels, held
/// twice while it becomes a texture), so images are measured before they are decoded and refused past these.
/// </summary>
public sealed class ImageLimits
{
    /// <summary>The side of the largest textures graphics hardware takes; nothing the game draws needs more.</summary>
    public const int DefaultMaxSide = 16384;

    /// <summary>64 megapixels, 256 MiB decoded: eight 4096×2048 atlas pages, where the side limit alone would let one image take 1 GiB.</summary>
    public const long DefaultMaxPixels = 64L * 1024 * 1024;

    private int maxSide = DefaultMaxSide;
    private long maxPixels = DefaultMaxPixels;

    public static ImageLimits Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.Get<ImageLimits>();
    }

    /// <summary>The most pixels an image may have across or down.</summary>
    public int MaxSide
    {
        get => Volatile.Read(ref maxSide);
        set => Volatile.Write(ref maxSide, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the side limit must be positive"));
    }

    /// <summary>The most pixels an image may have in all.</summary>
    public long MaxPixels
    {
        get => Volatile.Read(ref maxPixels);
        set => Volatile.Write(ref maxPixels, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the pixel limit must be positive"));
    }

    /// <exception cref="InvalidDataException">An image of that size is past the limits.</exception>
    internal void Check(string name, int width, int height)
    {
        var side = MaxSide;
        var pixels = MaxPixels;
        if (width > side || height > side || (long)width * height > pixels)
        {
            throw new InvalidDataException(
                $"the image '{name}' is {width}x{height} pixels, past the limit of {side} on a side and {pixels} in all; ImageLimits.Of(engine) sets the limits");
        }
    }
}
