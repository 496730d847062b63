using Engine.Core;

namespace Engine.Rendering;

/// <summary>The screen of the current engine, in pixels; screen points have (0, 0) at the bottom-left.</summary>
public static class Screen
{
    public static int Width => Settings.Width;

    public static int Height => Settings.Height;

    private static ScreenSettings Settings => EngineContext.Current.Services.Get<ScreenSettings>();
}
