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
/// thread to open windows in a process: the first one that does. A paced window (the runner's) holds its
/// frames to the frame limit itself after each frame is shown (<see cref="FramePacer"/>): the window
/// library's own pacing (its fixed time step, its sleep while out of focus) is off, and vertical sync,
/// where the display keeps to it at all, only sets a ceiling of its own.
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
    private bool shownFirstFrame;
    private FramePacer? pacer;
    private SdlWindowState? windowState;
    private ApplicationState? application;
    private Func<int>? frameRate;
    private Action? pumpEvents;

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
        // Out of focus the window library would sleep 20 ms before every frame; the pacer decides instead.
        InactiveSleepTime = TimeSpan.Zero;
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

    /// <summary>
    /// Holds the frames to the frame limit (<see cref="DesktopRunOptions.MaxFrameRate"/>, the game's
    /// <see cref="ApplicationState.TargetFrameRate"/>, fewer out of focus and minimised). Off, as for a
    /// test or a bench stepping the window itself, frames follow each other as fast as they are drawn.
    /// </summary>
    public bool Paced { get; init; }

    /// <summary>The frame rate the window keeps to now (0: none), as its focus and minimised state leave the limit.</summary>
    internal int CurrentFrameRate => FrameRateLimit.ForActivity(
        FrameRateLimit.Resolve(application?.TargetFrameRate ?? Application.UnsetFrameRate, options.MaxFrameRate, DesktopRunOptions.DefaultMaxFrameRate),
        Activity(),
        options.UnfocusedFrameRate,
        options.MinimizedFrameRate);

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
        application = host.Application;
        if (Paced)
        {
            windowState = new SdlWindowState(Window.Handle);
            pacer = new FramePacer(new StopwatchTimeSource(), ThreadWaits.Instance);
            frameRate = () => CurrentFrameRate;
            pumpEvents = windowState.Pump;
        }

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

    /// <summary>Shows the frame, then waits until the next one is due: the wait ends right before the window's events are read, so none waits out a frame.</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        if (!shownFirstFrame)
        {
            shownFirstFrame = true;
            options.FirstFrameShown?.Invoke();
        }

        if (pacer is not null && !closing)
        {
            pacer.WaitForNextFrame(frameRate!, pumpEvents);
        }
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

    /// <summary>The window's activity: minimised by the window library's flags, focused by them or by the engine's focus (<see cref="SdlWindowState.Read"/>).</summary>
    private WindowActivity Activity() =>
        windowState?.Activity(focused) ?? (focused ? WindowActivity.Focused : WindowActivity.Unfocused);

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
