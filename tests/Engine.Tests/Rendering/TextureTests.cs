using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    // 2x2 PNG, top row red, green; bottom row blue, half-transparent white.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==");

    /// <summary>
    /// An RGBA PNG that claims 16384x16384 pixels (a gigabyte decoded) with no pixel data: its header chunk, an
    /// empty data chunk and the end chunk. Decoding it would fail on the missing data, so only a refusal
    /// from the header alone names its size.
    /// </summary>
    internal static readonly byte[] HugePng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAQAAAAEAACAYAAACpyBCEAAAAAElEQVQ1rwYeAAAAAElFTkSuQmCC");

    // The same for 16385x1 pixels: few pixels, one side too long.
    private static readonly byte[] LongPng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAQAEAAAABCAYAAADJXd1mAAAAAElEQVQ1rwYeAAAAAElFTkSuQmCC");

    private readonly EngineHost host = new();

    public static TheoryData<string, int, long, string> PastTheLimits => new()
    {
        // the image, the engine's side and pixel limits, the refusal
        { "huge", ImageLimits.DefaultMaxSide, ImageLimits.DefaultMaxPixels, "the image 'huge' is 16384x16384 pixels, past the limit of 16384 on a side and 67108864 in all" },
        { "long", ImageLimits.DefaultMaxSide, ImageLimits.DefaultMaxPixels, "the image 'long' is 16385x1 pixels, past the limit of 16384 on a side and 67108864 in all" },
        { "tiny", 1, 100, "the image 'tiny' is 2x2 pixels, past the limit of 1 on a side and 100 in all" },
        { "tiny", 100, 3, "the image 'tiny' is 2x2 pixels, past the limit of 100 on a side and 3 in all" },
    };

    /// <summary>
    /// Row y = 1 is the top of the image, so (0, 1) reads red and (0, 0) reads the blue of the
    /// bottom row.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 255, 0, 0, 255)]
    [InlineData(1, 1, 0, 255, 0, 255)]
    [InlineData(0, 0, 0, 0, 255, 255)]
    [InlineData(1, 0, 255, 255, 255, 128)]
    public void A_decoded_image_puts_its_top_row_at_the_top(int x, int y, byte r, byte g, byte b, byte a)
    {
        var texture = Texture2D.FromImage(Png, "tiny");

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(r, g, b, a), texture.GetPixel32(x, y));
        Assert.Equal(1, texture.Version);
    }

    [Fact]
    public void Pixels_round_trip_and_apply_publishes_them()
    {
        var texture = new Texture2D(3, 2);
        Assert.Equal(new Color32(0, 0, 0, 0), texture.GetPixel32(2, 1));

        texture.SetPixel(2, 1, Color.Red);
        texture.Apply();

        Assert.Equal(Color.Red, texture.GetPixel(2, 1));
        // PixelData runs row by row from y = 0, so pixel (2, 1) in a width of 3 has index 5.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.PixelData[1 * 3 + 2]);
        Assert.Equal(1, texture.Version);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void Pixels_outside_the_texture_are_refused(int x, int y)
    {
        // The cases break one bound apiece: x below 0, x equal to the width, y equal to the
        // height.
        var texture = new Texture2D(3, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Color.White));
    }

    [Theory]
    [MemberData(nameof(PastTheLimits))]
    public void Images_past_the_engine_s_limits_are_refused_from_their_header(string image, int maxSide, long maxPixels, string refusal)
    {
        var limits = ImageLimits.Of(host.Context);
        limits.MaxSide = maxSide;
        limits.MaxPixels = maxPixels;
        var encoded = image switch { "huge" => HugePng, "long" => LongPng, _ => Png };

        var error = Assert.Throws<InvalidDataException>(() => Texture2D.FromImage(encoded, image));

        Assert.StartsWith(refusal + "; ImageLimits", error.Message);
    }

    [Fact]
    public void An_image_at_the_limits_decodes()
    {
        var limits = ImageLimits.Of(host.Context);
        limits.MaxSide = 2;
        limits.MaxPixels = 4;

        Assert.Equal(2, Texture2D.FromImage(Png, "tiny").Width);
    }

    [Fact]
    public void Bytes_that_are_no_image_fail_with_the_texture_name()
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.FromImage([1, 2, 3, 4], "broken"));
        Assert.Contains("'broken'", e.Message);
    }
}
