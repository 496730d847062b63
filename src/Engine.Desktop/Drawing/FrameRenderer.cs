using Engine.Core;
using Engine.Desktop.Capture;
using Engine.Desktop.Fonts;
using Engine.Rendering;
using Engine.UI;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws one engine frame into the back buffer: cleared to the first camera's background, the world
/// through every camera, then the interface; then serves screenshot requests and frees the GPU copies
/// of destroyed textures.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly EngineContext engine;
    private readonly QuadBatch batch;
    private readonly WorldDrawer world = new();
    private readonly CanvasDrawer canvases;

    public FrameRenderer(GraphicsDevice device, EngineContext engine, FontLibrary fonts)
    {
        this.device = device;
        this.engine = engine;
        batch = new QuadBatch(device);
        canvases = new CanvasDrawer(fonts);
        Textures = new GpuTextures(device);
        Capture = engine.Services.Get<ScreenCapture>();
        Capture.HasWindow = true;
    }

    public GpuTextures Textures { get; }

    public ScreenCapture Capture { get; }

    public void Draw()
    {
        var parameters = device.PresentationParameters;
        var width = parameters.BackBufferWidth;
        var height = parameters.BackBufferHeight;
        var render = RenderWorld.Of(engine);
        var background = render.DrawOrder.Count > 0 ? render.DrawOrder[0].BackgroundColor : Color.Black;
        device.Clear((background with { A = 1f }).ToXna());
        world.Draw(render, batch, Textures, width, height);
        canvases.Draw(UISystem.Of(engine), batch, Textures, width, height);
        Capture.Serve(device);
        Textures.ReleaseDestroyed();
    }

    public void Dispose()
    {
        Capture.HasWindow = false;
        batch.Dispose();
        Textures.Dispose();
    }
}
