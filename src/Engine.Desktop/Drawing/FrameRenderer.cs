using Engine.Core;
using Engine.Desktop.Capture;
using Engine.Desktop.Fonts;
using Engine.Rendering;
using Engine.UI;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Draws one engine frame: cleared to the first camera's background, the world through every camera,
/// then the interface; then serves screenshot requests, shows the frame and frees the GPU copies of
/// destroyed textures. A frame that a screenshot is asked of is drawn into a picture of its own, the
/// size of the back buffer, and copied to the window from there: the window's own surface can be
/// smaller than the back buffer claims (SDL's offscreen driver keeps the size the window was created
/// with), and a screenshot read from it held only that corner of the frame. Other frames go straight
/// to the window.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly EngineContext engine;
    private readonly QuadBatch batch;
    private readonly WorldDrawer world = new();
    private readonly CanvasDrawer canvases;
    private readonly SpriteBatch presenter;
    private RenderTarget2D? frame;

    public FrameRenderer(GraphicsDevice device, EngineContext engine, FontLibrary fonts)
    {
        this.device = device;
        this.engine = engine;
        batch = new QuadBatch(device);
        canvases = new CanvasDrawer(fonts);
        presenter = new SpriteBatch(device);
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
        var picture = Capture.IsRequested ? Frame(width, height) : null;
        device.SetRenderTarget(picture);
        device.Clear((background with { A = 1f }).ToXna());
        world.Draw(render, batch, Textures, width, height);
        canvases.Draw(UISystem.Of(engine), batch, Textures, width, height);
        if (picture is not null)
        {
            device.SetRenderTarget(null);
            Capture.Serve(picture);
            presenter.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            presenter.Draw(picture, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Color.White);
            presenter.End();
        }

        Textures.ReleaseDestroyed();
    }

    public void Dispose()
    {
        Capture.HasWindow = false;
        batch.Dispose();
        presenter.Dispose();
        frame?.Dispose();
        Textures.Dispose();
    }

    private RenderTarget2D Frame(int width, int height)
    {
        if (frame is null || frame.Width != width || frame.Height != height)
        {
            frame?.Dispose();
            frame = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        }

        return frame;
    }
}
