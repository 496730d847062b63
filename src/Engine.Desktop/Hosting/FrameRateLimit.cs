namespace Engine.Desktop.Hosting;

/// <summary>Whether the window is seen, and taken input from.</summary>
internal enum WindowActivity
{
    /// <summary>In front, with the keyboard's focus (and any run without a window).</summary>
    Focused,

    /// <summary>Shown, but another window has the focus.</summary>
    Unfocused,

    /// <summary>Minimised or hidden: nothing of it is seen.</summary>
    Minimized,
}

/// <summary>The frame rate a run keeps to: which limit applies, and what the window's activity makes of it. 0 is no limit.</summary>
internal static class FrameRateLimit
{
    /// <summary>
    /// The limit in force: the game's own (<see cref="Engine.Platform.Application.TargetFrameRate"/>) while it
    /// has set one (0 or more), else the run's (<see cref="DesktopRunOptions.MaxFrameRate"/>), else <paramref name="fallback"/>.
    /// </summary>
    public static int Resolve(int gameTarget, int? runLimit, int fallback) => gameTarget >= 0 ? gameTarget : runLimit ?? fallback;

    /// <summary>
    /// <paramref name="limit"/> as the window's activity leaves it: out of focus at most
    /// <paramref name="unfocused"/> frames a second, minimised at most <paramref name="minimized"/> (each
    /// 0 for no such cap; a minimised window is out of focus too, so the lower cap holds), and never more
    /// than the limit itself; a cap holds even when there is no limit.
    /// </summary>
    public static int ForActivity(int limit, WindowActivity activity, int unfocused, int minimized)
    {
        var cap = activity switch
        {
            WindowActivity.Minimized => Lower(unfocused, minimized),
            WindowActivity.Unfocused => unfocused,
            _ => 0,
        };
        return Lower(limit, cap);
    }

    /// <summary>The lower of two limits, where 0 is none.</summary>
    private static int Lower(int a, int b) => a <= 0 ? Math.Max(b, 0) : b <= 0 ? a : Math.Min(a, b);
}
