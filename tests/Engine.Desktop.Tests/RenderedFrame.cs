using Engine.Core;
using Engine.Desktop.Capture;
using Engine.Desktop.Fonts;
using StbImageSharp;

namespace Engine.Desktop.Tests;

/// <summary>
/// Runs an engine in a real window for a couple of frames and reads the last one back through a PNG
/// screenshot, so pixel checks see exactly what a player would. Pixel rows are addressed from the
/// bottom, as the engine's screen points are.
/// </summary>
public sealed class RenderedFrame
{
    /// <summary>The system faces, found once for all tests; each window gets its own glyph atlases.</summary>
    private static readonly Lazy<(FontFace? Chinese, FontFace? Latin)> SystemFaces = new(() =>
    {
        var folders = SystemFonts.StandardFolders();
        return (SystemFonts.FindChinese(folders), SystemFonts.FindLatin(folders));
    });

    private readonly ImageResult image;

    private RenderedFrame(ImageResult image)
    {
        this.image = image;
    }

    public int Width => image.Width;

    public int Height => image.Height;

    /// <summary>A font library over the system faces, for a test that measures text after its window is gone.</summary>
    public static FontLibrary SystemFontLibrary() => new(SystemFaces.Value.Chinese, SystemFaces.Value.Latin);

    public static RenderedFrame Capture(VirtualDisplay display, EngineHost host, int width, int height, FontLibrary? fonts = null, int frames = 2)
    {
        var path = Path.Combine(Path.GetTempPath(), $"desktop-test-{Guid.NewGuid():N}.png");
        try
        {
            using var ownFonts = fonts is null ? SystemFontLibrary() : null;
            display.OnWindowThread(() =>
            {
                using var game = new DesktopGame(host, new DesktopRunOptions { Width = width, Height = height, VSync = false }, fonts ?? ownFonts!);
                for (var frame = 1; frame < frames; frame++)
                {
                    game.RunOneFrame();
                }

                host.Context.Services.Get<ScreenCapture>().Request(path);
                game.RunOneFrame();
                return true;
            });

            return new RenderedFrame(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("KEEP_SHOT") is { } keep) { File.Copy(path, keep, true); }
            File.Delete(path);
        }
    }

    public Color32 Pixel(int x, int yFromBottom)
    {
        var i = ((Height - 1 - yFromBottom) * Width + x) * 4;
        return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }
}
