using System.Security.Cryptography;
using Engine.Desktop;
using Engine.Platform;

namespace Player;

/// <summary>The client: the launcher scene brings the content up to date and hands over to the logic module.</summary>
internal static class Program
{
    internal static int Main(string[] args)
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

        if (options.Help)
        {
            Console.WriteLine(PlayerOptions.Usage);
            return 0;
        }

        PlayerLog.Start(options.DataFolder is { } data ? Path.GetFullPath(data) : new ApplicationState().PersistentDataPath);
        if (options.WaitForDebugger)
        {
            DebuggerWait.Run();
        }

        WarmUpModuleKey(options.ModulePublicKeyPem ?? BuiltInModuleKey.Read());
        var run = new DesktopRunOptions
        {
            Title = BuiltInSettings.Title,
            Headless = options.Headless,
            ScreenshotPath = options.ScreenshotPath,
            MaxFrameRate = options.MaxFrameRate,
            FirstFrameShown = () => StartTrace.Mark("first frame shown"),
        };
        if (options.WindowSize is var (width, height))
        {
            run = run with { Width = width, Height = height };
        }
        try
        {
            return DesktopRunner.Run(run, PlayerScenes.Create(), host =>
            {
                StartTrace.Mark("engine up");
                StartTrace.FollowScenes(host.Context);
                FrameTimes.Follow(host.Context);
                PlayerSetup.Configure(host, options);
                StartTrace.Mark("player set up");
            });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"Player: {e.Message}; run it with --headless, or on a virtual screen (xvfb-run -a dotnet Player.dll …)");
            return PlayerExitCodes.NoDisplay;
        }
        finally
        {
            FrameTimes.Write();
        }
    }

    /// <summary>
    /// Imports the module key once on a worker while the engine comes up (font discovery, backend): the first
    /// import loads and readies the platform's cryptography, about 20 ms that would otherwise hold up the
    /// first frame. The key the engine trusts is still imported, and any fault in it reported, by the setup.
    /// </summary>
    private static void WarmUpModuleKey(string pem) => _ = Task.Run(() =>
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportFromPem(pem);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            // Reported by the setup's own import.
        }
    });
}
