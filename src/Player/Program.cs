using Engine.Desktop;

namespace Player;

/// <summary>The client: the launcher scene brings the content up to date and hands over to the logic module.</summary>
internal static class Program
{
    private const string Title = "游戏";

    private static int Main(string[] args)
    {
        StartTrace.Begin();
        PlayerOptions options;
        try
        {
            options = PlayerOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Player: " + e.Message);
            Console.Error.WriteLine(PlayerOptions.Usage);
            return PlayerExitCodes.BadSwitches;
        }

        var run = new DesktopRunOptions { Title = Title, Headless = options.Headless, ScreenshotPath = options.ScreenshotPath };
        try
        {
            return DesktopRunner.Run(run, PlayerScenes.Create(), host =>
            {
                StartTrace.Mark("engine up");
                StartTrace.FollowScenes(host.Context);
                PlayerSetup.Configure(host, options);
                StartTrace.Mark("player set up");
            });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"Player: {e.Message}; run it with --headless, or on a virtual screen (xvfb-run -a dotnet Player.dll …)");
            return PlayerExitCodes.NoDisplay;
        }
    }
}
