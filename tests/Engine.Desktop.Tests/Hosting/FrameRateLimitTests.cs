using Engine.Desktop.Hosting;

namespace Engine.Desktop.Tests.Hosting;

public sealed class FrameRateLimitTests
{
    [Theory]
    [InlineData(-1, null, 60, 60)] // nothing set: the runner's default
    [InlineData(-1, 144, 60, 144)] // the run's limit (the Player's --max-fps) over the default
    [InlineData(-1, 0, 60, 0)] // the run asks for no limit
    [InlineData(30, 144, 60, 30)] // the game's own rate wins while it is set
    [InlineData(0, 60, 60, 0)] // the game asks for no limit
    [InlineData(240, null, 60, 240)]
    public void The_game_s_rate_wins_while_it_is_set_then_the_run_s_then_the_default(int game, int? run, int fallback, int expected) =>
        Assert.Equal(expected, FrameRateLimit.Resolve(game, run, fallback));

    [Theory]
    [InlineData(60, nameof(WindowActivity.Focused), 60)]
    [InlineData(60, nameof(WindowActivity.Unfocused), 10)]
    [InlineData(60, nameof(WindowActivity.Minimized), 2)]
    [InlineData(0, nameof(WindowActivity.Focused), 0)] // no limit stays none in focus
    [InlineData(0, nameof(WindowActivity.Unfocused), 10)] // but the caps hold without a limit too
    [InlineData(0, nameof(WindowActivity.Minimized), 2)]
    [InlineData(5, nameof(WindowActivity.Unfocused), 5)] // a cap never raises a lower limit
    [InlineData(1, nameof(WindowActivity.Minimized), 1)]
    public void Out_of_focus_and_minimised_windows_are_capped_below_the_limit(int limit, string activity, int expected) =>
        Assert.Equal(expected, FrameRateLimit.ForActivity(limit, Enum.Parse<WindowActivity>(activity), unfocused: 10, minimized: 2));

    [Theory]
    [InlineData(nameof(WindowActivity.Unfocused), 0, 2, 60)] // no unfocused cap
    [InlineData(nameof(WindowActivity.Minimized), 10, 0, 10)] // no minimised cap: the unfocused one holds
    [InlineData(nameof(WindowActivity.Minimized), 0, 0, 60)]
    [InlineData(nameof(WindowActivity.Minimized), 1, 2, 1)] // the lower cap, since a minimised window is out of focus too
    public void A_cap_of_0_is_none(string activity, int unfocused, int minimized, int expected) =>
        Assert.Equal(expected, FrameRateLimit.ForActivity(60, Enum.Parse<WindowActivity>(activity), unfocused, minimized));

    [Theory]
    [InlineData(0x626u, true, nameof(WindowActivity.Focused))] // shown, input and mouse focus: a window on a virtual screen
    [InlineData(0x426u, false, nameof(WindowActivity.Unfocused))]
    [InlineData(0x426u, true, nameof(WindowActivity.Focused))] // the engine was told of the focus, the flags not yet
    [InlineData(0x626u, false, nameof(WindowActivity.Focused))] // the flags know the window is back before the engine hears it
    [InlineData(0x266u, true, nameof(WindowActivity.Minimized))]
    [InlineData(0x02Au, true, nameof(WindowActivity.Minimized))] // hidden
    public void The_window_s_activity_comes_from_the_window_library_s_flags_and_the_engine_s_focus(uint flags, bool engineFocused, string expected) =>
        Assert.Equal(Enum.Parse<WindowActivity>(expected), SdlWindowState.Read(flags, engineFocused));
}
