using System.Diagnostics;
using Engine.Core;
using Engine.Desktop.Audio;
using Engine.Desktop.Drawing;
using Engine.Desktop.Hosting;
using Engine.Desktop.Input;
using Engine.Desktop.Fonts;
using Engine.Input;
using Engine.Platform;
using Microsoft.Xna.Framework;

namespace Engine.Desktop;

/// <summary>
/// The window. Every display frame it runs one engine frame on the engine's clock; the engine's draw
/// moment fills the back buffer, which the window then shows. Closing the window runs the quit
/// moments, and a quit asked for by the game closes the window. The engine's screen size follows
/// the window's drawing area, and focus changes reach the engine. The window library allows one
/// thread to open windows in a process: the first one that does.
/// </summary>
internal sealed class DesktopGame : Game
{
    private readonly EngineHost host;
    private readonly DesktopRunOptions options;
    private readonly FontLibrary fonts;
    private readonly GraphicsDeviceManager graphics;
    private readonly Stopwatch running = new();
    private FrameRenderer? renderer;
    private SoundEffectSink? sound;
    private SdlEventWatch? inputEvents;
    private bool focused = true;
    private bool lastFrame;
    private bool closing;

    public DesktopGame(EngineHost host, DesktopRunOptions options, FontLibrary fonts)
    {
        this.host = host;
        this.options = options;
        this.fonts = fonts;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.VSync,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);
        Exiting += (_, _) => host.Shutdown();
    }

    /// <summary>Called once the desktop services are in place, before the first engine frame.</summary>
    public Action<EngineHost>? Configure { get; init; }

    internal FrameRenderer Renderer => renderer ?? throw new InvalidOperationException("the window has not been set up yet");

    protected override void LoadContent()
    {
        var size = BackBufferSize();
        BackendServices.Install(host, fonts, size.X, size.Y);
        GraphicsDriverQuery.ReportTo(host.Context.Services.Get<DeviceFacts>());
        renderer = new FrameRenderer(GraphicsDevice, host.Context, fonts);
        host.Context.Loop.Hooks.Draw += DrawFrame;
        var queue = new InputEventQueue();
        inputEvents = SdlEventWatch.Start(queue);
        InputState.Of(host.Context).Source = new DesktopInputSource(queue, () => (BackBufferSize().X, BackBufferSize().Y), SdlTextInput.Find().SetActive);
        TextClipboard.Install(host.Context, SdlClipboard.Find());
        sound = DesktopAudio.Install(host.Context);
        Configure?.Invoke(host);
        running.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        if (closing)
        {
            // The window library still runs a frame after being told to exit; the engine has had its last.
            return;
        }

        var size = BackBufferSize();
        EngineScreen.Resize(host.Context, size.X, size.Y);
        lastFrame = options.QuitAfterSeconds is { } limit && running.Elapsed.TotalSeconds >= limit;
        host.Tick();
        if (lastFrame || host.IsQuitting)
        {
            closing = true;
            Exit();
        }
    }

    /// <summary>Nothing to do: the frame was drawn during the engine frame, in its draw moment.</summary>
    protected override void Draw(GameTime gameTime)
    {
    }

    protected override void UnloadContent() => ReleaseBackend();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            ReleaseBackend();
            // The device goes before the window system shuts down, so its context can really be deleted.
            graphics.Dispose();
            DeferredGlContexts.DeleteNow();
        }

        base.Dispose(disposing);
    }

    /// <summary>Unhooks the backend from the engine and frees its GPU and sound resources; once.</summary>
    private void ReleaseBackend()
    {
        if (renderer is null)
        {
            return;
        }

        host.Context.Loop.Hooks.Draw -= DrawFrame;
        InputState.Of(host.Context).Source = null;
        inputEvents?.Dispose();
        inputEvents = null;
        sound?.Dispose();
        sound = null;
        renderer.Dispose();
        renderer = null;
    }

    private void DrawFrame()
    {
        if (options.ScreenshotPath is { } path && (lastFrame || host.IsQuitting))
        {
            Renderer.Capture.Request(path);
        }

        Renderer.Draw();
    }

    private Point BackBufferSize()
    {
        var parameters = GraphicsDevice.PresentationParameters;
        return new Point(parameters.BackBufferWidth, parameters.BackBufferHeight);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var size = Window.ClientBounds;
        if (size.Width <= 0 || size.Height <= 0)
        {
            return;
        }

        if (size.Width != graphics.PreferredBackBufferWidth || size.Height != graphics.PreferredBackBufferHeight)
        {
            graphics.PreferredBackBufferWidth = size.Width;
            graphics.PreferredBackBufferHeight = size.Height;
            graphics.ApplyChanges();
        }
    }

    private void SetFocus(bool hasFocus)
    {
        if (hasFocus != focused)
        {
            focused = hasFocus;
            host.NotifyFocus(hasFocus);
        }
    }
}
