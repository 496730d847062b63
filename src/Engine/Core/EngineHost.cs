namespace Engine.Core;

/// <summary>
/// Runs an engine: headless on a virtual clock (tests step frames of a chosen length), or on the real
/// clock, ticked by a backend once per display frame.
/// </summary>
public sealed class EngineHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    /// <summary>Longest frame the real-time loop reports, so a stall (a debugger, a slow load) does not jump the game ahead.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    private double lastTick;
    private bool started;
    private bool quitNotified;

    /// <summary>A host on a virtual clock, made current for the calling flow.</summary>
    public EngineHost(params SceneDefinition[] scenes)
        : this(new VirtualTimeSource(), null, scenes)
    {
    }

    public EngineHost(ITimeSource timeSource, int? randomSeed, params SceneDefinition[] scenes)
    {
        Context = new EngineContext(timeSource, randomSeed);
        VirtualTime = timeSource as VirtualTimeSource;
        Context.MakeCurrent();
        if (scenes.Length > 0)
        {
            Context.Scenes.SetBuildList(scenes);
        }
    }

    public EngineContext Context { get; }

    /// <summary>The virtual clock, when the host runs on one.</summary>
    public VirtualTimeSource? VirtualTime { get; }

    public ApplicationLifecycle Lifecycle => Context.Services.Get<ApplicationLifecycle>();

    public bool IsQuitting => Lifecycle.QuitRequested;

    /// <summary>Loads the first scene of the build list (if any) before the first frame.</summary>
    public void Start()
    {
        if (started)
        {
            return;
        }

        started = true;
        lastTick = Context.Clock.Source.Now;
        if (Context.Scenes.BuildList.Count > 0)
        {
            Context.Scenes.LoadNow(0, LoadSceneMode.Single);
        }
    }

    /// <summary>Advances the virtual clock by <paramref name="seconds"/> and runs one frame of that length.</summary>
    public void Step(float seconds = DefaultFrameSeconds)
    {
        var clock = VirtualTime ?? throw new InvalidOperationException("stepping needs a host on a virtual clock");
        Start();
        clock.Advance(seconds);
        lastTick = clock.Now;
        RunFrame(seconds);
    }

    public void Steps(int frames, float seconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>One frame of the real-time loop: its length is the real time since the previous tick.</summary>
    public void Tick()
    {
        Start();
        var now = Context.Clock.Source.Now;
        var delta = (float)Math.Min(now - lastTick, MaxFrameSeconds);
        lastTick = now;
        RunFrame(delta);
    }

    public void NotifyFocus(bool hasFocus)
    {
        Lifecycle.HasFocus = hasFocus;
        Context.Loop.NotifyFocus(hasFocus);
    }

    /// <summary>
    /// Runs the quit moments once, then the engine's own quit work; the backend (windowed or headless) calls
    /// it as the window closes or after a quit request.
    /// </summary>
    public void Shutdown()
    {
        if (quitNotified)
        {
            return;
        }

        quitNotified = true;
        Lifecycle.RequestQuit();
        Context.Loop.NotifyQuit();
        Lifecycle.RunQuitting();
    }

    private void RunFrame(float seconds)
    {
        Context.MakeCurrent();
        Context.Loop.RunFrame(seconds);
    }
}
