using Engine.Core;
using StbImageSharp;

namespace Engine.Desktop.Tests;

/// <summary>A frame read back from a screenshot; pixel rows are addressed from the bottom, as the engine's screen points are.</summary>
public sealed class RenderedFrame
{
    private readonly ImageResult image;

    private RenderedFrame(ImageResult image)
    {
        this.image = image;
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public static RenderedFrame Load(string path) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public Color32 Pixel(int x, int yFromBottom)
    {
        var i = ((Height - 1 - yFromBottom) * Width + x) * 4;
        return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }
}
