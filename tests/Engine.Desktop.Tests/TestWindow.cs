using Engine.Core;
using Engine.Desktop.Capture;
using Engine.Desktop.Fonts;

namespace Engine.Desktop.Tests;

/// <summary>
/// A real window over an engine host, stepped frame by frame by a test (on the display's window
/// thread), with captures of what it shows. The host can run on a virtual clock: each frame is one
/// tick of whatever time the test advanced.
/// </summary>
public sealed class TestWindow : IDisposable
{
    /// <summary>The system faces, found once for all tests; each window gets its own glyph atlases.</summary>
    private static readonly Lazy<(FontFace? Chinese, FontFace? Latin)> SystemFaces = new(() => SystemFonts.Find(SystemFonts.StandardFolders()));

    private readonly EngineHost host;
    private readonly FontLibrary? ownFonts;

    public TestWindow(EngineHost host, int width, int height, FontLibrary? fonts = null)
    {
        this.host = host;
        ownFonts = fonts is null ? SystemFontLibrary() : null;
        Game = new DesktopGame(host, new DesktopRunOptions { Width = width, Height = height, VSync = false }, fonts ?? ownFonts!);
        // The first frame opens the window and sets the backend up.
        Frame();
    }

    internal DesktopGame Game { get; }

    /// <summary>A font library over the system faces, for a test that measures text itself.</summary>
    public static FontLibrary SystemFontLibrary() => new(SystemFaces.Value.Chinese, SystemFaces.Value.Latin);

    /// <summary>Opens a window, runs two frames and returns the second as shown.</summary>
    public static RenderedFrame CaptureOnce(VirtualDisplay display, EngineHost host, int width, int height, FontLibrary? fonts = null) =>
        display.OnWindowThread(() =>
        {
            using var window = new TestWindow(host, width, height, fonts);
            return window.Capture();
        });

    public void Frame() => Game.RunOneFrame();

    /// <summary>Runs one frame and reads it back through a PNG screenshot, exactly as a player would see it.</summary>
    public RenderedFrame Capture()
    {
        var path = Path.Combine(Path.GetTempPath(), $"desktop-test-{Guid.NewGuid():N}.png");
        try
        {
            host.Context.Services.Get<ScreenCapture>().Request(path);
            Frame();
            return RenderedFrame.Load(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        ownFonts?.Dispose();
    }
}
