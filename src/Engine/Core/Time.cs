namespace Engine.Core;

/// <summary>The clocks of the current engine (<see cref="EngineContext.Current"/>).</summary>
public static class Time
{
    private static Clock Clock => EngineContext.Current.Clock;

    /// <summary>Real seconds since start, unaffected by time scale or pause.</summary>
    public static float RealTimeSinceStartup => Clock.RealTimeSinceStartup;

    /// <summary><see cref="RealTimeSinceStartup"/> at full precision, for comparisons that must not drift with uptime.</summary>
    public static double RealTimeSinceStartupAsDouble => Clock.RealTimeSinceStartupAsDouble;

    /// <summary>Scaled seconds since the current scene finished loading.</summary>
    public static float SceneTime => Clock.SceneTime;

    /// <summary><see cref="SceneTime"/> at full precision.</summary>
    public static double SceneTimeAsDouble => Clock.SceneTimeAsDouble;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
