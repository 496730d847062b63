namespace Engine.Core;

/// <summary>
/// The frame clocks of one engine: real time since start (unscaled), game time since the scene
/// finished loading (scaled), frame deltas, the fixed step and the frame counter. The frame loop
/// writes it; everything else reads it through <see cref="Time"/>.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private readonly ITimeSource source;
    private readonly double origin;
    private float timeScale = 1f;

    public Clock(ITimeSource source)
    {
        this.source = source;
        origin = source.Now;
    }

    public ITimeSource Source => source;

    private double gameTime;
    private double sceneTime;

    /// <summary>Seconds since the engine started, read live from the time source.</summary>
    public float RealTimeSinceStartup => (float)RealTimeExact;

    /// <summary><see cref="RealTimeSinceStartup"/> at full precision, which a float loses as uptime grows.</summary>
    public double RealTimeSinceStartupAsDouble => RealTimeExact;

    /// <summary>Seconds of game time since the current scene finished loading.</summary>
    public float SceneTime => (float)sceneTime;

    /// <summary><see cref="SceneTime"/> at full precision.</summary>
    public double SceneTimeAsDouble => sceneTime;

    /// <summary>Seconds of game time since the engine started.</summary>
    public float GameTime => (float)gameTime;

    internal double RealTimeExact => source.Now - origin;

    internal double GameTimeExact => gameTime;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Frames begun since start; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or more");
            }

            timeScale = value;
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        gameTime += DeltaTime;
        sceneTime += DeltaTime;
    }

    internal void RestartSceneTime() => sceneTime = 0;
}
